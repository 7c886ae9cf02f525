using System.Numerics;
using System.Text.RegularExpressions;

namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// A mission story in the shipped school: the student has used "Play", walks up to classmates,
/// answers with the A and B keys, and the story reads the bubbles, the mission label and what the
/// game server got. The random source is scripted per range (the mission draw, the question type).
/// </summary>
internal sealed class MissionStory
{
    private MissionStory(SchoolRig rig, RangeRandom random)
    {
        Rig = rig;
        Random = random;
    }

    public SchoolRig Rig { get; }

    public RangeRandom Random { get; }

    public HeadlessHost Host => Rig.Host;

    public PlayerInteraction Player => Rig.Interaction;

    public ScriptedFormClient Server => Rig.Server;

    public static MissionStory Start(RangeRandom? random = null, IFormClient? http = null, string? serverAddress = null, string player = "ada", int width = 1280, int height = 720, ITextMeasurer? measurer = null)
    {
        random ??= new RangeRandom();
        var rig = SchoolRig.Start(random, http, serverAddress, player, width, height, measurer);
        rig.UsePlay();
        return new MissionStory(rig, random);
    }

    public static string ClassmatePath(string name) => "School/Classmates/" + name;

    public SceneObject Classmate(string name) => Host.Get(ClassmatePath(name));

    public ClassmateActions Mood(string name) => Classmate(name).GetComponent<ClassmateActions>()!;

    /// <summary>Stands a step below the classmate and walks up into his zone.</summary>
    public void Meet(string name)
    {
        var zone = ZoneOf(name);
        Rig.Movement.pausePlayer = false;
        PlaceAt(Classmate(name).Position2D - new Vector2(0, 1.6f));
        Host.Hold(Key.Up);
        Assert.True(Host.StepUntil(() => Inside(zone), 3), "the player reached " + name);
        Host.ReleaseAllKeys();
        Host.Step();
    }

    /// <summary>Walks down out of the classmate's zone (the player must be free to walk).</summary>
    public void StepBackFrom(string name)
    {
        var zone = ZoneOf(name);
        Host.Hold(Key.Down);
        Assert.True(Host.StepUntil(() => !Inside(zone), 3), "the player left " + name);
        Host.ReleaseAllKeys();
        Host.Step();
    }

    /// <summary>Places the player at a point and shows the camera of its area, as a door does.</summary>
    public void PlaceAt(Vector2 feet)
    {
        foreach (var camera in Host.Get("School/Areas").Children)
        {
            camera.SetActive(camera.GetComponent<CameraFollow>()!.bounds.Contains(feet));
        }

        Rig.PlaceAt(feet);
    }

    private Collider2D ZoneOf(string name) => Classmate(name).Components.OfType<Collider2D>().First(c => c.IsTrigger);

    private bool Inside(Collider2D zone) => Rig.Player.GetComponent<Collider2D>()!.Bounds.Overlaps(zone.Bounds);

    public void PressA() => Host.Press(Key.A);

    /// <summary>
    /// Refuses the request and waits as the student must: he stands still until his "Sorry" line
    /// ends two seconds later, when the classmate's mood has dropped.
    /// </summary>
    public void Refuse()
    {
        PressA();
        Host.StepSeconds(2.1);
    }

    public void PressB() => Host.Press(Key.B);

    /// <summary>The whole text in a classmate's bubble while it is shown; "" while it is hidden.</summary>
    public string Says(string name) =>
        Host.IsShown(ClassmatePath(name) + "/ChatBubble") ? Host.TextOf(ClassmatePath(name) + "/ChatBubble/Text") : "";

    /// <summary>The whole text in the player's bubble while it is shown; "" while it is hidden.</summary>
    public string PlayerSays() => Host.IsShown("Player/ChatBubble") ? Host.TextOf("Player/ChatBubble/Text") : "";

    /// <summary>Whether a bubble has typed all of its text.</summary>
    public bool TypedOut(string bubblePath) => !Regex.IsMatch(Host.RawTextOf(bubblePath + "/ChatBubble/Text"), "<color=#00000000>[^<]");

    /// <summary>How long a line stays up from its start: the wait it was given, or its reading time when that is longer.</summary>
    public double Readable(string line, double wait) => Math.Max(wait, ChatBubble.LineTimeOf(line, GameSettings.Of(Host.Services)));

    public string MissionLabel => Host.IsShown("MainCanvas/MissionText") ? Host.TextOf("MainCanvas/MissionText") : "";

    public bool GiveUpShown => Host.IsShown("MainCanvas/EndMission");

    public bool PhoneUsable => Host.Get("MainCanvas/Phone").GetComponent<Button>()!.Interactable;

    /// <summary>The moods the game server was asked to store, as "npcN=mood", in order.</summary>
    public List<string> StoredMoods() =>
        [.. Server.Sent.Where(r => r.Url.EndsWith("updatenpc.php", StringComparison.Ordinal)).Select(r => r.Field("npcNumPost") + "=" + r.Field("npcStatPost"))];

    /// <summary>The getquestion requests, as their "typePost".</summary>
    public List<string> QuestionsAsked() =>
        [.. Server.Sent.Where(r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal)).Select(r => r.Field("typePost") ?? "")];

    public List<ScriptedFormClient.SentRequest> Reports() =>
        [.. Server.Sent.Where(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal))];

    public const string TaskPanel = "TasksCanvas/Panel";

    /// <summary>The next question the game server gives: a multiple-choice one whose right answer is "d".</summary>
    public void NextQuestionIsMultipleChoice() =>
        Server.Enqueue("getquestion.php", "Which prints 1?.|.a.|.b.|.c.|.d.|.17.|.Loops");

    /// <summary>The next question the game server gives: a code one whose right answer is <paramref name="code"/>.</summary>
    public void NextQuestionIsCode(string code) =>
        Server.Enqueue("getquestion.php", "Print hi..|." + code + ".|.23.|.Echo");

    /// <summary>Clicks the answer button that shows this answer.</summary>
    public void ClickAnswer(string answer)
    {
        for (int i = 1; i <= 4; i++)
        {
            string path = $"{TaskPanel}/Task1/Answer{i}";
            if (Host.TextOf(path) == answer)
            {
                Host.Click(path);
                return;
            }
        }

        Assert.Fail($"No answer button shows \"{answer}\".");
    }

    /// <summary>Clicks into the code field, types the code and clicks Done.</summary>
    public void TypeCode(string code)
    {
        Host.Click(TaskPanel + "/Task3/InputCode");
        Host.Type(code);
        Host.Click(TaskPanel + "/Task3/DoneButton");
    }

    /// <summary>Stands at a hiding place and searches it with E.</summary>
    public void Search(string spot)
    {
        PlaceAt(Rig.Spot(spot).Position2D - new Vector2(0, 0.65f));
        Host.Press(Key.E);
    }

    /// <summary>Uses an item from the backpack with its number key.</summary>
    public void UseItem(string item)
    {
        Host.Press(Key.I);
        Host.Press(Key.Digit1 + Array.FindIndex(SchoolScene.Catalogue, c => c.Name == item));
    }

    /// <summary>Walks up into the principal's door from the corridor until the door reports the player.</summary>
    public void WalkUpToPrincipalDoor()
    {
        var door = Rig.Door(ChangeArea.PrincipalDoorName);
        var change = door.GetComponent<ChangeArea>()!;
        PlaceAt(door.Position2D - new Vector2(0, 1.5f));
        Host.Hold(Key.Up);
        Assert.True(Host.StepUntil(() => change.triggeredDoor, 3), "the player reached the principal's door");
        Host.ReleaseAllKeys();
        Host.Step();
    }

    /// <summary>
    /// Refuses the visit's first request (Clara's homework), so that the next one is drawn, and
    /// accepts the drawn request of this classmate.
    /// </summary>
    public void AcceptDrawnRequest(string classmate)
    {
        HearRequest("Clara");
        Refuse();
        HearRequest(classmate);
        PressB();
    }

    /// <summary>Meets a classmate and lets the request type out and reach its end (the second text comes after 6 s).</summary>
    public void HearRequest(string name)
    {
        Meet(name);
        WaitForTheRequest();
    }

    /// <summary>Lets a request's texts come (the second once the first is read) and stays a while after.</summary>
    public void WaitForTheRequest()
    {
        Host.StepSeconds(PlayerInteraction.SecondTextDelay + 0.1);
        Assert.True(Host.StepUntil(() => Player.finishQuestion, 15), "the request reached its end");
        Host.StepSeconds(5);
    }
}
