/*
 * Plays two missions from request to thanks with real keys and clicks, while the server's replies
 * and the random choices are scripted. PlayWindow starts the game and takes the input; the test
 * waits on its snapshots between steps, so each key is sent only when the screen it is meant for
 * is there. Replies for one address are queued in the order the game will ask for them. PlaceBelow
 * replaces the long walks, but the last steps into a classmate or the computer are still walked.
 * Both tests finish by checking the requests that were sent.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Window;

/// <summary>
/// The number hunt and the file move played in the real window with real keys and mouse clicks
/// sent by the X server's test extension; the game server's replies are scripted.
/// </summary>
public sealed class PhoneAndComputerWindowTests
{
    /// <summary>
    /// These paths must match the object names the prefabs build. A path that a test waits on or
    /// clicks also goes into the list it hands to PlayWindow.Open.
    /// </summary>
    private const string Locked = PhonePrefab.ScreenPath + "/LockedScreen";
    private const string Timer = Locked + "/PhoneTimer";
    private const string ContactsApp = PhonePrefab.ScreenPath + "/AppsScreen/ContactsButton";
    private const string Bar = PhonePrefab.ScreenPath + "/AppsScreen/ProgressBar";
    private const string Contact1 = PhonePrefab.ScreenPath + "/ContactsScreen/Contact1";
    private const string Delete = PhonePrefab.ScreenPath + "/ContactsScreen/DeleteContact/DeleteButton";
    private const string CodeField = TaskScreenPrefab.CanvasName + "/Panel/Task3/InputCode";
    private const string Answer4 = TaskScreenPrefab.CanvasName + "/Panel/Task1/Answer4";
    private const string Desktop = ComputerScreenPrefab.CanvasName + "/Monitor/Desktop";
    private const string Message = Desktop + "/WindowMessage";
    private const string Files = Desktop + "/FilesButton";

    [InputFact]
    public void Clara_gets_Annas_number_from_the_phone_and_Anna_has_it_deleted_with_real_keys_and_clicks()
    {
        var server = new ScriptedFormClient();
        // The phone is unlocked twice, so there are two questions and two coverage replies, used
        // in this order: echo 1; opens it for the hunt and echo 2; for the deletion.
        server.Enqueue("getquestion.php", "Type the line that prints 1 with echo..|.echo 1;.|.14.|.Echo and print");
        server.Enqueue("getquestion.php", "Type the line that prints 2 with echo..|.echo 2;.|.15.|.Echo and print");
        server.Enqueue("getcoverage.php", "40.|.12.|.");
        server.Enqueue("getcoverage.php", "40.|.13.|.");
        // The scripted number selects the number hunt, which the wait for MainMission 4 below
        // confirms.
        var random = new Missions.RangeRandom().Missions(4);
        using var play = PlayWindow.Open("Varnicle number hunt", server, random, [Locked + "/QuestionText", Timer, ContactsApp, Bar, Contact1, Delete], s =>
        {
            // Turned off so that Clara's request is the scripted mission and not the first one of
            // a new game.
            s.Find("Player")!.GetComponent<PlayerInteraction>()!.playFirstMission = false;

            // Anna was helped once before: she is a contact already.
            s.FindPath("School/Classmates/Anna")!.GetComponent<ClassmateActions>()!.SetMood(1);
        });
        play.StartPlaying();
        play.Hold("Left", n => n.X <= 12.6f, "the player did not walk left to Clara");
        play.Hold("Up", n => n.Of("Clara").StartsWith("I need Anna's phone number.", StringComparison.Ordinal), "Clara did not ask for Anna's number");
        play.Until(n => n.Of("Clara").StartsWith("If you don't have it", StringComparison.Ordinal), "Clara's second text did not come");
        // The request comes in two texts, and B is pressed only after the second has appeared.
        play.Key("b");
        play.Until(n => n.MainMission == 4, "the hunt did not start");

        // The phone: its question within the countdown, typed on the real keyboard.
        play.Key("p");
        // Typing waits for the question as well as the countdown, so that no key is lost before
        // the field is there.
        play.Until(n => n.IsShown(Locked + "/QuestionText") && n.IsShown(Timer), "the locked screen did not show its question and countdown");
        play.Type("echo 1;");
        play.Key("Return");
        play.Until(n => n.IsShown(Bar), "the phone did not unlock", 8);
        Assert.False(play.Now.IsShown(Timer));
        play.Key("1");
        play.Until(n => n.IsShown(Contact1), "the contacts did not open");
        play.Click(Contact1);
        play.Until(n => n.Of("Clara") == "Thank you very much!", "Clara did not thank the player");
        // The complaint follows the thanks, and mission 6 is the follow-up in which Anna wants her
        // number removed.
        play.Until(n => n.Of("Anna") == "Hey, it wasn't cool to give my number." && n.Mission == 6, "Anna did not complain", 10);

        // Anna, met again, asks for the deletion; the phone deletes it.
        play.Do(s => PlaceBelow(s, s.FindPath("School/Classmates/Anna")!.Position2D, 1.6f));
        play.Hold("Up", n => n.Of("Anna").StartsWith("Please delete my number", StringComparison.Ordinal), "Anna did not ask for the deletion");
        play.Key("b");
        play.Key("p");
        play.Until(n => n.IsShown(Locked + "/QuestionText") && n.IsShown(Timer), "the locked screen did not open again");
        play.Type("echo 2;");
        play.Key("Return");
        play.Until(n => n.IsShown(ContactsApp), "the phone did not unlock again", 8);
        play.Key("1");
        play.Until(n => n.IsShown(Contact1), "the contacts did not open again");
        // The button must stay hidden until a contact is tapped. During the hunt the same tap
        // handed over the number; in this mission it selects the contact to delete.
        Assert.False(play.Now.IsShown(Delete));
        play.Click(Contact1);
        play.Until(n => n.IsShown(Delete), "tapping Anna did not enable the delete button");
        play.Key("Delete");
        play.Until(n => n.Of("Anna") == "Thank you very much!", "Anna did not thank the player");
        play.Until(n => n.Mission == 0, "the deletion did not end the mission", 5);

        // Anna's mood rises two seconds of the game's time after her thanks.
        string[] Stores() => play.OnGameThread(_ => server.Sent.Where(r => r.Url.EndsWith("updatenpc.php", StringComparison.Ordinal)).Select(r => r.Field("npcNumPost") + "=" + r.Field("npcStatPost")).ToArray());
        play.Until(_ => Stores().Length >= 3, "Anna's mood was not stored");
        // In order: Anna's 1 from the setup, Clara's 1 for the hunt, and Anna's 2 for the
        // deletion. Comparing the whole list also catches an extra or misplaced update.
        Assert.Equal(["npc1=1", "npc3=1", "npc1=2"], Stores());
    }

    [InputFact]
    public void Clara_gets_her_file_moved_from_the_USB_stick_at_the_computer_with_real_keys_and_clicks()
    {
        var server = new ScriptedFormClient();
        server.Enqueue("getquestion.php", "Type the line that prints 1 with echo..|.echo 1;.|.14.|.Echo and print");

        // The answers are not shuffled, so the right one is on the fourth button.
        server.Enqueue("getquestion.php", "Which loop runs at least once?.|.for.|.foreach.|.while.|.do-while.|.40.|.Loops");
        server.Enqueue("getquestion.php", "Which function counts an array?.|.size.|.length.|.len.|.count.|.60.|.Arrays");
        // The mission number selects the file move. The two zeros cover the two four-answer
        // questions, for the stick and for Files; the code question that comes first has no entry
        // here.
        var random = new Missions.RangeRandom().Missions(5).QuestionTypes(0, 0);
        using var play = PlayWindow.Open("Varnicle file move", server, random, [CodeField, Answer4, Message, Files], s =>
        {
            s.Find("Player")!.GetComponent<PlayerInteraction>()!.playFirstMission = false;
            // The stick is put in the backpack beforehand, so the test does not have to search the
            // school for it.
            s.Find("BackpackManager")!.GetComponent<BackpackManager>()!.AddBackpackItem(BackpackManager.UsbItem);
        });
        play.StartPlaying();
        play.Hold("Left", n => n.X <= 12.6f, "the player did not walk left to Clara");
        play.Hold("Up", n => n.Of("Clara").StartsWith("Hey, can you move a file", StringComparison.Ordinal), "Clara did not ask for the file");
        play.Until(n => n.Of("Clara").StartsWith("Find the usb stick first", StringComparison.Ordinal), "Clara's second text did not come");
        play.Key("b");
        play.Until(n => n.Mission == 5, "the file mission did not start");

        // At the computer (placed in front of it, as its door would): the code question first.
        play.Do(s =>
        {
            var zone = s.FindPath("School/PcArea")!.GetComponent<Collider2D>()!;
            // Starts 0.6 units under the zone's lower edge, outside it, because the question is
            // asked on walking in. With an edge at 5 the feet would be at 4.4.
            PlaceBelow(s, new Vector2(zone.Center.X, zone.Bounds.MinY), 0.6f);
        });
        play.Hold("Up", n => n.IsShown(CodeField), "walking into the computer did not ask its question");
        play.Type("echo 1;");
        play.Key("Return");
        play.Until(n => n.IsShown(Message), "the computer did not ask for the stick");
        play.Key("i");
        play.Until(n => n.BackpackOpen, "the backpack did not open");
        // Uses the stick from the open backpack, which is why the test waits for the backpack
        // first.
        play.Key("4");
        play.Until(n => n.IsShown(Answer4), "using the stick did not ask a question");
        play.Click(Answer4);
        play.Until(n => n.IsShown(Files), "the Files folder did not become usable", 8);
        play.Key("f");
        // Files opens only after a question of its own, so the same fourth button is awaited and
        // clicked a second time.
        play.Until(n => n.IsShown(Answer4), "Files did not ask a question");
        play.Click(Answer4);
        play.Until(n => n.Of("Clara") == "Thank you very much!", "Clara did not thank the player", 8);
        // Both conditions are tested on one snapshot: the follow-up mission has begun and the
        // computer's message is gone.
        play.Until(n => n.Mission == 7 && !n.IsShown(Message), "the file move did not end with the follow-up", 8);
        // One right answer each for the computer's code question, the stick and Files.
        Assert.Equal(["qright", "qright", "qright"], play.OnGameThread(_ => server.Sent.Where(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal)).Select(r => r.Field("idResult") ?? "").ToArray()));
    }

    /// <summary>Places the player's feet below a point and shows the camera of that area, as a door does.</summary>
    private static void PlaceBelow(Scene s, Vector2 point, float distance)
    {
        // Y grows upwards, so subtracting the distance puts the feet lower on the screen.
        var feet = point - new Vector2(0, distance);
        foreach (var camera in s.FindPath("School/Areas")!.Children)
        {
            // Sets each area's camera on or off by whether its bounds hold the feet, which also
            // switches off the one the player has left. A point outside them all would leave no
            // camera on.
            camera.SetActive(camera.GetComponent<CameraFollow>()!.bounds.Contains(feet));
        }

        // The physics body is moved, so the next steps start from the new place.
        s.Find("Player")!.GetComponent<Rigidbody2D>()!.Position = feet;
    }
}
