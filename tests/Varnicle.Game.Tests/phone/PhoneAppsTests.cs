/*
 * Checks what the phone's three apps show once it is unlocked: contacts on key 1, leaderboard on
 * 2, badges on 3. Unlocked prepares a SchoolRig with an open, unlocked phone; for the leaderboard
 * and the badges a test then queues the server's reply, presses the app's key and steps the host
 * twice so the reply reaches the screen. The contacts come from the classmates' state instead. The
 * hunt test uses a MissionStory, because there an accepted mission decides which row can be
 * tapped.
 */
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Phone;

/// <summary>Stories of the three apps: the leaderboard's places and trophy, the contacts and their faces, the badges.</summary>
public sealed class PhoneAppsTests
{
    /// <summary>
    /// The player's name matters to the leaderboard, which compares it with the first place to
    /// choose the trophy.
    /// </summary>
    private static (SchoolRig Rig, PhoneSteps Phone) Unlocked(string player = "ada")
    {
        var rig = SchoolRig.Start(player: player);
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.Open();
        phone.Unlock();
        return (rig, phone);
    }

    /// <summary>
    /// A reply holds the player's score and rank, then name and points per place. In the first row
    /// zoe leads, so the player ada gets the other trophy; in the last row Ada differs from ada in
    /// case, so even first place does not earn the gold one.
    /// </summary>
    [Theory]
    [InlineData("12.|.4.|.zoe.|.90.|.max.|.70.|.ada.|.12.|.", "zoe\n90", "max\n70", "ada\n12", "icon_trophy_other")]
    [InlineData("12.|.2.|.zoe.|.90.|.ada.|.12.|.", "zoe\n90", "ada\n12", "None", "icon_trophy_other")]
    [InlineData("90.|.1.|.ada.|.90.|.", "ada\n90", "None", "None", "icon_trophy")]
    [InlineData("90.|.1.|.Ada.|.90.|.", "Ada\n90", "None", "None", "icon_trophy_other")]
    public void The_leaderboard_shows_three_places_with_None_for_missing_ones_and_the_gold_trophy_only_for_the_player(string reply, string first, string second, string third, string trophy)
    {
        var (rig, phone) = Unlocked();
        rig.Server.Enqueue("getplacestats.php", reply);
        rig.Host.Press(Key.Digit2);
        rig.Host.Step(2);
        string board = PhoneSteps.Leaderboard;
        Assert.Equal(reply.Split(".|.")[0], phone.Text(board + "/PlayerScore"));
        Assert.Equal(reply.Split(".|.")[1], phone.Text(board + "/PlayerRank"));
        Assert.Equal([first, second, third], new[] { phone.Text(board + "/Place1/Info1st"), phone.Text(board + "/Place2/Info2nd"), phone.Text(board + "/Place3/Info3rd") });
        Assert.Equal(GameFixture.Content(rig.Host).Picture(trophy), rig.Host.Get(board + "/Trophy").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_short_leaderboard_reply_stops_at_the_first_missing_value()
    {
        var (rig, phone) = Unlocked();
        rig.Server.Enqueue("getplacestats.php", "12.|.4.|.zoe");
        rig.Host.Press(Key.Digit2);
        rig.Host.Step(2);
        Assert.Equal("12", phone.Text(PhoneSteps.Leaderboard + "/PlayerScore"));
        Assert.Equal("4", phone.Text(PhoneSteps.Leaderboard + "/PlayerRank"));
        // The name zoe comes without points, so the place is left empty instead of being filled
        // with None or half a line.
        Assert.Equal("", phone.Text(PhoneSteps.Leaderboard + "/Place1/Info1st"));
        Assert.Equal(GameFixture.Content(rig.Host).Picture("icon_trophy_other"), rig.Host.Get(PhoneSteps.Leaderboard + "/Trophy").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Contacts_list_the_classmates_once_happy_in_order_with_their_faces_and_hide_the_other_rows()
    {
        var (rig, phone) = Unlocked();
        // Having been at 1 once is what makes a contact here, so Anna and Clara stay listed after
        // their moods fall. Ben goes straight to 2 and is not listed.
        rig.Classmate("Anna").SetMood(1);
        rig.Classmate("Anna").SetMood(-2);
        rig.Classmate("Clara").SetMood(1);
        rig.Classmate("Clara").SetMood(0);
        rig.Classmate("Felix").SetMood(1);
        rig.Classmate("Felix").SetMood(3);
        rig.Classmate("Ben").SetMood(2);
        rig.Host.Press(Key.Digit1);
        string list = PhoneSteps.Contacts;
        Assert.Equal(["Anna", "Clara", "Felix"], Enumerable.Range(1, 3).Select(i => phone.Text($"{list}/Contact{i}/Classmate Name")));
        Assert.False(rig.Host.IsShown(list + "/Contact4"));
        Assert.False(rig.Host.IsShown(list + "/Contact6"));
        // The number of faces follows the size of the mood: -2 gives two sad ones, 3 gives three
        // happy ones, and 0 a single neutral one.
        Assert.Equal(["mood_sad", "mood_sad"], Faces(rig, phone, 1));
        Assert.Equal(["mood_neutral"], Faces(rig, phone, 2));
        Assert.Equal(["mood_happy", "mood_happy", "mood_happy"], Faces(rig, phone, 3));
        Assert.Same(rig.Classmate("Anna").GetClassmateInfo().icon, rig.Host.Get(list + "/Contact1/Classmate Image").GetComponent<Image>()!.Sprite);
        Assert.False(rig.Host.IsShown(PhoneSteps.DeletePanel));
    }

    [Fact]
    public void Without_anyone_once_happy_every_contact_row_is_hidden()
    {
        var (rig, _) = Unlocked();
        rig.Host.Press(Key.Digit1);
        Assert.True(rig.Host.IsShown(PhoneSteps.Contacts));
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(rig.Host.IsShown($"{PhoneSteps.Contacts}/Contact{i}")));
        Assert.Equal(LoadContacts.NoContacts, rig.Host.TextOf(PhoneSteps.Contacts + "/Note"));

        // Once someone has been happy, the list takes the hint's place.
        rig.Classmate("Clara").firstHappyFace = true;
        new PhoneSteps(rig.Host).Back();
        rig.Host.Step(2);
        rig.Host.Press(Key.Digit1);
        Assert.True(rig.Host.IsShown(PhoneSteps.Contacts + "/Contact1"));
        Assert.Equal("", rig.Host.TextOf(PhoneSteps.Contacts + "/Note"));
    }

    [Fact]
    public void In_the_hunt_only_the_wanted_classmates_row_can_be_tapped_and_a_wanted_classmate_never_happy_is_not_listed()
    {
        var story = MissionStory.Start(new RangeRandom().Missions(4));
        // Gives the list one contact who is not wanted, so that a row that cannot be tapped can be
        // seen.
        story.Mood("David").SetMood(1);
        story.HearRequest("Clara");
        story.Refuse();
        story.HearRequest("Ben");
        story.PressB();
        // The phone can be used again about two seconds after the request was accepted.
        story.Host.StepSeconds(2.1);
        var phone = new PhoneSteps(story.Host);
        phone.Open();
        phone.Unlock();
        story.Host.Press(Key.Digit1);

        // Anna is wanted but has never been happy: only David is listed, and he cannot be tapped.
        Assert.Equal("David", phone.Text(PhoneSteps.Contacts + "/Contact1/Classmate Name"));
        Assert.False(story.Host.IsShown(PhoneSteps.Contacts + "/Contact2"));
        Assert.False(story.Host.Get(PhoneSteps.Contacts + "/Contact1").GetComponent<Button>()!.Interactable);
        Assert.Contains("INFO " + LoadContacts.SetContactScreenLine, story.Host.Log.Lines);

        // Going back and opening the contacts again brings up the list with Anna in it.
        phone.Back();
        story.Mood("Anna").SetMood(1);
        story.Host.Step();
        story.Host.Press(Key.Digit1);
        // Anna comes first although David was happy before her: the rows do not follow the time at
        // which classmates became contacts.
        Assert.Equal(["Anna", "David"], new[] { phone.Text(PhoneSteps.Contacts + "/Contact1/Classmate Name"), phone.Text(PhoneSteps.Contacts + "/Contact2/Classmate Name") });
        Assert.True(story.Host.Get(PhoneSteps.Contacts + "/Contact1").GetComponent<Button>()!.Interactable);
        Assert.False(story.Host.Get(PhoneSteps.Contacts + "/Contact2").GetComponent<Button>()!.Interactable);
        // Tapping the wanted row hands over the number, so Ben gives thanks and the phone closes.
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");
        Assert.Equal("Thank you very much!", story.Says("Ben"));
        Assert.False(story.Host.IsShown(PhonePrefab.CanvasName));
    }

    /// <summary>
    /// Points are read as numbers: a 2 after a space shows as 2, and 00 counts as zero, which hides
    /// the badge. The last row lacks the closing separator and its value is still read.
    /// </summary>
    [Theory]
    [InlineData("variables.|.3.|.strings.|.0.|.", new[] { "VARIABLES:3" })]
    [InlineData("Variables.|. 2.|.Strings.|.00.|.Loops.|.0.|.", new[] { "VARIABLES:2" })]
    [InlineData("", new string[0])]
    [InlineData("Variables.|.3", new[] { "VARIABLES:3" })]
    public void Badges_show_the_chapters_with_points_in_capitals_and_hide_those_without_any(string reply, string[] shown)
    {
        var (rig, _) = Unlocked();
        rig.Server.Enqueue("getchappoints.php", reply);
        rig.Host.Press(Key.Digit3);
        rig.Host.Step(2);
        var badges = rig.Host.Get("PhoneManager").GetComponent<LoadBadges>()!.Slots;
        // Slots without points are hidden, not removed, so the count stays the same whatever the
        // reply.
        Assert.Equal(BadgeSlots.Count(), badges.Count);
        var seen = badges.Where(b => b.ActiveSelf).Select(b => b.Find("LessonText")!.GetComponent<Text>()!.Content + ":" + b.Find("Star")!.Find("Level")!.GetComponent<Text>()!.Content);
        Assert.Equal(shown, seen);
        if (shown.Length > 0)
        {
            Assert.True(badges[0].ActiveSelf);
            Assert.True(rig.Host.IsShown(PhoneSteps.Badges + "/Row1/Badge1"));
        }

        Assert.Contains("INFO getchappoints: " + reply, rig.Host.Log.Lines);
    }

    [Fact]
    public void The_badge_rows_that_do_not_fit_scroll_into_view()
    {
        var (rig, _) = Unlocked();
        int n = BadgeSlots.Count();
        // Two badges share a row and an odd one gets its own: 8 slots make 4 rows, 11 make 6, with
        // Badge11 alone in Row6.
        int rows = (n + 1) / 2;
        string last = $"{PhoneSteps.Badges}/Row{rows}/Badge{n}";
        // Chapter i gets i points, so no slot is hidden for having zero.
        rig.Server.Enqueue("getchappoints.php", string.Concat(Enumerable.Range(1, n).Select(i => $"Chapter {i}.|.{i}.|.")));
        rig.Host.Press(Key.Digit3);
        rig.Host.Step(2);
        Assert.True(rig.Host.IsShown(PhoneSteps.Badges + "/Row1/Badge1"));
        Assert.False(rig.Host.IsShown(last));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollUp"));
        // One click moves the view by one row, so the loop clicks once for each row below the
        // visible ones.
        for (int i = PhoneBadgesPrefab.VisibleRows; i < rows; i++)
        {
            rig.Host.Click(PhoneSteps.Badges + "/ScrollDown");
        }

        Assert.True(rig.Host.IsShown(last));
        Assert.Equal("CHAPTER " + n, rig.Host.TextOf(last + "/LessonText"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/Row1/Badge1"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollDown"));
        Assert.True(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollUp"));

        // Reopened with badges in the first rows only: it starts at the top and offers no way down to empty rows.
        var phone = new PhoneSteps(rig.Host);
        phone.Back();
        rig.Host.Step(2);
        // Arrays has no points but keeps its slot, so Strings stays at Badge3 in row 2, and
        // scrolling ends at the last row in use.
        rig.Server.Enqueue("getchappoints.php", "Loops.|.2.|.Arrays.|.0.|.Strings.|.5.|.");
        rig.Host.Press(Key.Digit3);
        rig.Host.Step(2);
        Assert.True(rig.Host.IsShown(PhoneSteps.Badges + "/Row1/Badge1"));
        Assert.True(rig.Host.IsShown(PhoneSteps.Badges + "/Row2/Badge3"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollUp"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollDown"));
        Assert.Equal("", rig.Host.TextOf(PhoneSteps.Badges + "/Note"));
    }

    /// <summary>
    /// Four replies give three reasons: zero points and an empty reply count as no badges, a
    /// missing reply as no server, and the login text as a login that is over.
    /// </summary>
    [Theory]
    [InlineData("Loops.|.0.|.", LoadBadges.NoBadges)]
    [InlineData("", LoadBadges.NoBadges)]
    [InlineData(ScriptedFormClient.NoReply, LoadBadges.NoServer)]
    [InlineData("Please log in first.", LoadBadges.LoginOver)]
    public void Badges_without_a_badge_to_show_say_why(string reply, string line)
    {
        var (rig, _) = Unlocked();
        rig.Server.Enqueue("getchappoints.php", reply);
        rig.Host.Press(Key.Digit3);
        rig.Host.Step(2);
        Assert.Equal(line, rig.Host.TextOf(PhoneSteps.Badges + "/Note"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Badges + "/ScrollDown"));
    }

    /// <summary>
    /// Names the pictures of a contact's visible mood icons. Hidden icons are skipped, so the
    /// list's length is the number of faces shown.
    /// </summary>
    private static List<string> Faces(SchoolRig rig, PhoneSteps phone, int row)
    {
        var faces = new List<string>();
        for (int m = 1; m <= 3; m++)
        {
            var icon = rig.Host.Get($"{PhoneSteps.Contacts}/Contact{row}/Mood{m}");
            if (icon.ActiveSelf)
            {
                var sprite = icon.GetComponent<Image>()!.Sprite;
                var content = GameFixture.Content(rig.Host);
                // Sprites are compared with the loaded pictures; one that is neither sad nor happy
                // is reported as neutral.
                faces.Add(sprite == content.Picture("mood_sad") ? "mood_sad" : sprite == content.Picture("mood_happy") ? "mood_happy" : "mood_neutral");
            }
        }

        return faces;
    }
}
