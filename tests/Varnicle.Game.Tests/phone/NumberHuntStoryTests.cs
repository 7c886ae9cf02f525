/*
 * Plays one long story against a bundled server: Ben asks for Anna's number, Anna becomes a
 * contact, the player hands over her number and then deletes it at her request. The steps build on
 * one another, since Anna's contact row depends on her having been happy, and her request for
 * deletion on the number having been given. Until waits where a server reply or a timed change is
 * due, while Step and StepSeconds advance the game by a fixed amount.
 */
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Phone;

/// <summary>The number hunt and the deletion of the number, from Ben's request to Anna's thanks, against the real bundled game server.</summary>
public sealed class NumberHuntStoryTests
{
    [Fact]
    public async Task Ben_gets_Annas_number_through_the_phone_and_Anna_has_it_deleted_again()
    {
        // The scripted 4 makes Ben's request the number hunt; Clara is refused before he is asked.
        await using var school = await BundledSchool.StartAsync(new RangeRandom().Missions(4));
        var story = school.Begin();
        var phone = new PhoneSteps(story.Host);
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");
        story.PressB();
        Assert.Equal("Help Anna until happy, to get Anna's number for Ben.", story.MissionLabel);

        // Anna is no contact yet: she asks for homework help first, and a right answer makes her one.
        story.HearRequest("Anna");
        story.PressB();
        school.AnswerRight();
        school.Until(() => story.Mood("Anna").firstHappyFace, "Anna becomes a contact");
        story.Host.StepSeconds(0.5);

        // The phone: unlock it within its countdown, open the contacts, tap Anna.
        story.Host.Step();
        story.Host.Press(Key.P);
        // The question comes from the server, so its text and task number are awaited before
        // rightAnswer is read.
        school.Until(() => story.Host.IsShown(PhoneSteps.Locked + "/QuestionText") && phone.Tasks.taskNumber == 3, "the locked screen's question");
        Assert.True(story.Host.IsShown(PhoneSteps.Locked + "/PhoneTimer"));
        phone.Answer(phone.Tasks.rightAnswer);
        school.Until(() => story.Host.IsShown(PhoneSteps.Bar), "the apps and the bar");
        Assert.False(story.Host.IsShown(PhoneSteps.Locked + "/PhoneTimer"));
        Assert.Matches(@"^\d+\\\d+$", phone.Text(PhoneSteps.Bar + "/Text"));
        story.Host.Press(Key.Digit1);
        Assert.Equal("Anna", phone.Text(PhoneSteps.Contacts + "/Contact1/Classmate Name"));
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");
        Assert.Equal("Thank you very much!", story.Says("Ben"));
        school.Until(() => story.Says("Anna") == "Hey, it wasn't cool to give my number.", "Anna's reproach");
        // Mission 6 is the deletion that follows the hunt; it lies outside the 1 to 5 of the
        // mission draw.
        Assert.Equal(6, story.Player.mission);
        Assert.Equal(1, story.Mood("Ben").moodNow);

        // Anna asks for the deletion; the phone's contacts delete it.
        story.StepBackFrom("Anna");
        story.HearRequest("Anna");
        Assert.Equal("Please delete my number from your phone! ('Press B'  to do it or  'Press A'  to ignore)", story.Says("Anna"));
        story.PressB();
        story.Host.Step(2);
        story.Host.Press(Key.P);
        school.Until(() => story.Host.IsShown(PhoneSteps.Locked + "/QuestionText") && phone.Tasks.taskNumber == 3, "the locked screen's question");
        phone.Answer(phone.Tasks.rightAnswer);
        school.Until(() => story.Host.IsShown(PhoneSteps.Apps), "the apps");
        story.Host.Step();
        story.Host.Press(Key.Digit1);
        Assert.True(story.Host.IsShown(PhoneSteps.DeletePanel));
        // The button stays off until a contact is chosen, so the delete click has to come after
        // the row click.
        Assert.False(phone.DeleteButtonUsable);
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");
        Assert.True(phone.DeleteButtonUsable);
        story.Host.Click(PhoneSteps.DeletePanel + "/DeleteButton");
        Assert.Equal("Thank you very much!", story.Says("Anna"));
        school.Until(() => story.Mood("Anna").moodNow == 2 && story.Player.mission == 0, "Anna's mood rises");
        Assert.False(phone.IsOpen);

        // One mood per classmate, starting with Anna, Ben and Clara: 2 after the deletion, 1 for
        // the number, -1 for the refusal; the others were not touched.
        Assert.Equal(["2", "1", "-1", "0", "0", "0"], await school.StoredMoodsAsync(2, 1, -1, 0, 0, 0));
    }
}
