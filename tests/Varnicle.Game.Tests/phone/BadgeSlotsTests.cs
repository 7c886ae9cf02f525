/*
 * Checks that the number of badge slots follows the chapters in the question bank, once on the
 * running phone with the default bank and once by giving BadgeSlots.CountIn a temporary file.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Phone;

/// <summary>The phone lays out one badge slot per chapter of the bank the bundled server serves.</summary>
public sealed class BadgeSlotsTests
{
    [Fact]
    public void The_badges_screen_has_one_slot_per_chapter_of_the_shipped_bank()
    {
        var rig = SchoolRig.Start();
        var slots = rig.Host.Get("PhoneManager").GetComponent<LoadBadges>()!.Slots;
        Assert.Equal(QuestionBankLoader.Load(QuestionBankLoader.DefaultPath).Chapters.Count, slots.Count);
    }

    [Theory]
    [InlineData("""{"chapters": ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "K"], "questions": []}""", 11)]
    [InlineData("""{"chapters": [], "questions": []}""", BadgeSlots.Fallback)]
    [InlineData("""{"chapters": ["A", """, BadgeSlots.Fallback)]
    [InlineData(null, BadgeSlots.Fallback)]
    public void A_bank_with_more_chapters_gets_more_slots_and_an_unreadable_one_the_first_courses_eight(string? json, int slots)
    {
        string dir = Directory.CreateTempSubdirectory("varnicle-bank-").FullName;
        try
        {
            string path = Path.Combine(dir, "questions.json");
            // With null no file is written, so CountIn gets a path to nothing and falls back, as
            // it does for an empty chapter list and for JSON cut off midway.
            if (json is not null)
            {
                File.WriteAllText(path, json);
            }

            Assert.Equal(slots, BadgeSlots.CountIn(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
