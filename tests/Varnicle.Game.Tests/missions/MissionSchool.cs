/*
 * Builds a small scene by hand and wraps it in a driver that stories use to walk, press buttons
 * and read speech bubbles. Start is the way in: it loads the scene through Build, steps one frame,
 * and lets UsePlay click "Play" before it returns the instance. The component properties and
 * driver methods look objects up by name in the host on each call, so the names given in Build
 * must match the paths used further down. The walking methods assert that the player arrives, so a
 * blocked path fails the story at that step and not at a later check.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// A small school for mission stories: the player with the main panel (A, B, phone, backpack,
/// the mission label and the end-mission button), classmates standing in a row with a free
/// spot below each, one school search spot and two in the principal's office. The story starts
/// with "Play" used from the backpack, as a student starts the game.
/// </summary>
internal sealed class MissionSchool
{
    /// <summary>
    /// World y of each row. A classmate's zone reaches 0.8 down from y = 6 and a hall zone 0.6 up
    /// from y = 2, so 2.6 units lie between them. Bringing rows closer risks the player touching a
    /// classmate while he should stand free in the hall.
    /// </summary>
    private const float ClassmateRow = 6f;
    private const float HallRow = 2f;
    private const float SearchRow = -2f;

    private MissionSchool(HeadlessHost host, RangeRandom random, ScriptedFormClient server)
    {
        Host = host;
        Random = random;
        Server = server;
    }

    public HeadlessHost Host { get; }

    public RangeRandom Random { get; }

    public ScriptedFormClient Server { get; }

    /// <summary>
    /// Looked up in the scene on each call, so it works only once the scene is loaded. The "!" just
    /// quiets the compiler: if the component is missing, the caller gets null.
    /// </summary>
    public PlayerInteraction Player => Host.Get("Player").GetComponent<PlayerInteraction>()!;

    public ItemsInAreas Items => Host.Get("Player").GetComponent<ItemsInAreas>()!;

    public BackpackManager Backpack => Host.Get("BackpackManager").GetComponent<BackpackManager>()!;

    public PlayerMovement Movement => Host.Get("Player").GetComponent<PlayerMovement>()!;

    /// <summary>
    /// Builds the school with classmates of these first names (each object is named after its
    /// first name and position, "Ana", "Ben", "Ana2"...) and starts the game.
    /// </summary>
    public static MissionSchool Start(string[] firstNames, RangeRandom? random = null, Action<Scene, PlayerInteraction>? extra = null)
    {
        // The same instance goes to the host and to the Random property, so ranges a story scripts
        // later still reach the running game.
        random ??= new RangeRandom();
        var server = new ScriptedFormClient();
        var host = new HeadlessHost(http: server, random: random);
        // The user name is stored before the scene loads, so it is already there for anything that
        // reads it while starting.
        host.Services.Preferences.SetString(GameServerClient.UsernameKey, "maja");
        var content = GameFixture.Content(host);
        host.Load("MissionSchool", s => Build(s, content, firstNames, extra));
        host.Step();
        var school = new MissionSchool(host, random, server);
        school.UsePlay();
        return school;
    }

    /// <summary>
    /// Counts how often the same name occurs before this index and adds a number from the second
    /// one on. With "Ana", "Ben", "Ana", index 0 finds none and gives "Ana", while index 2 finds
    /// one and gives "Ana2". Stories must use this name, not the bare first name, to reach a
    /// repeated classmate.
    /// </summary>
    public static string ObjectName(string[] firstNames, int index)
    {
        int same = firstNames.Take(index).Count(n => n == firstNames[index]);
        return same == 0 ? firstNames[index] : firstNames[index] + (same + 1);
    }

    /// <summary>
    /// Wires by hand the references between components. The order matters: the player's components
    /// come first because the buttons bind to their methods, and the panel and backpack must exist
    /// before they are assigned to each other.
    /// </summary>
    private static void Build(Scene s, ContentLibrary content, string[] firstNames, Action<Scene, PlayerInteraction>? extra)
    {
        s.CreateObject("TextWriter").AddComponent<TextWriter>();

        var main = SceneKit.Canvas(s, "MainCanvas", 0);
        var (player, _) = PlayerPrefab.Build(s, content, new Vector2(1, HallRow));
        var interaction = player.AddComponent<PlayerInteraction>();
        var items = player.AddComponent<ItemsInAreas>();
        player.AddComponent<AudioSource>();
        var prompt = s.CreateObject("Question_mark", player);
        prompt.LocalPosition = new Vector3(0, 2.4f, 0);
        player.GetComponent<PlayerMovement>()!.mainCanvas = main;

        // Places a fixed 80 by 60 button on a canvas and hooks up its click. Neighbours in a row
        // need centres more than 80 apart: A at 1100 and B at 1200 leave a gap of 20, so a click
        // on one cannot land on the other.
        Button UiButton(SceneObject parent, string name, Vector2 at, Action onClick)
        {
            var o = SceneKit.UiImage(s, parent, name, null, Vector2.Zero, at, new Vector2(80, 60));
            var b = o.AddComponent<Button>();
            b.OnClick.AddListener(onClick);
            return b;
        }

        UiButton(main, MainPanelPrefab.BackpackName, new Vector2(60, 60), interaction.PressedBackpackButton);
        UiButton(main, MainPanelPrefab.PhoneName, new Vector2(160, 60), interaction.PressedPhoneButton);
        UiButton(main, "ButtonA", new Vector2(1100, 60), interaction.PressedButtonA);
        UiButton(main, "ButtonB", new Vector2(1200, 60), interaction.PressedButtonB);
        UiButton(main, "EndMission", new Vector2(1200, 660), interaction.EndMission_Button);
        var label = s.CreateObject("MissionText", main);
        label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(640, 680), new Vector2(600, 40));
        var missionText = label.AddComponent<Text>();
        missionText.Content = "Help your classmate";

        var backpackCanvas = SceneKit.Canvas(s, "BackpackCanvas", 5);
        var backpack = s.CreateObject("BackpackManager").AddComponent<BackpackManager>();
        // "Play" must stay first, because UsePlay clicks ItemButton0 to start the game.
        string[] catalogue = [BackpackManager.PlayItem, BackpackManager.KeyItem, BackpackManager.PhoneItem, BackpackManager.GradesItem, BackpackManager.UsbItem];
        // Items and buttons are added in the same pass, so an index means the same entry in both
        // lists.
        for (int i = 0; i < catalogue.Length; i++)
        {
            backpack.items.Add(new Item { name = catalogue[i] });
            var button = SceneKit.UiImage(s, backpackCanvas, "ItemButton" + i, null, Vector2.Zero, new Vector2(200 + (i * 120), 360), new Vector2(100, 100));
            SceneKit.UiImage(s, button, "Item", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            var b = button.AddComponent<Button>();
            // The variable is declared inside the loop, so each listener keeps its own button; one
            // declared outside would make them all report the last.
            b.OnClick.AddListener(() => backpack.PressedItemBackpackButton(button));
            backpack.itemsButtons.Add(button);
        }

        backpack.mainCanvas = main;
        backpack.backpackCanvas = backpackCanvas;
        backpack.playerInteraction = interaction;
        items.backpack = backpack;

        var taskCanvas = SceneKit.Canvas(s, "TaskCanvas", 10);

        interaction.mainCanvas = main;
        interaction.taskCanvas = taskCanvas;
        interaction.backpackCanvas = backpackCanvas;
        interaction.backpackManager = backpack;
        interaction.missionText = missionText;
        // Found by name among the panel's children, so the EndMission button has to be created
        // before this line.
        interaction.missionEndButton = main.Find("EndMission");

        // Classmates stand 4 units apart from x = 4, which leaves x = 1 free for the player's
        // start. Their order counts from 1, not 0: the first gets 1 at x = 4, the second 2 at x =
        // 8. The zone below each takes the object name plus "Hall", which WalkTo and StepBackFrom
        // rely on.
        for (int i = 0; i < firstNames.Length; i++)
        {
            float x = 4f + (i * 4f);
            var classmate = ClassmateAt(s, content, ObjectName(firstNames, i), firstNames[i], i + 1, new Vector2(x, ClassmateRow));
            interaction.classmates.Add(classmate);
            Zone(s, ObjectName(firstNames, i) + "Hall", "Untagged", new Vector2(x, HallRow));
        }

        Zone(s, "Start", "Untagged", new Vector2(1, HallRow));
        Zone(s, "Locker", ItemsInAreas.SchoolTag, new Vector2(1, SearchRow));
        Zone(s, "OfficeDesk", ItemsInAreas.OfficeTag, new Vector2(5, SearchRow));
        Zone(s, "OfficeShelf", ItemsInAreas.OfficeTag, new Vector2(9, SearchRow));
        items.schoolItems.Add(new Item { name = BackpackManager.KeyItem });
        // Runs last, so a story's additions can find or change everything built above, still
        // before the first frame is stepped.
        extra?.Invoke(s, interaction);
    }

    /// <summary>
    /// Builds a classmate with the tag, trigger zone, mood markers and speech bubble that the
    /// stories use. The marker loop fills the array ClassmateActions already has, so its length
    /// decides how many are made, and only marker 3 starts shown.
    /// </summary>
    private static SceneObject ClassmateAt(Scene s, ContentLibrary content, string objectName, string firstName, int order, Vector2 at)
    {
        var o = s.CreateObject(objectName);
        o.Tag = PlayerInteraction.ClassmateTag;
        o.LocalPosition = new Vector3(at, 0);
        var zone = o.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(1.6f, 1.6f);
        var actions = o.AddComponent<ClassmateActions>();
        actions.info = new Classmate { firstName = firstName };
        actions.classmateOrder = order;
        for (int m = 0; m < actions.moodObjects.Length; m++)
        {
            var marker = s.CreateObject("Mood" + m, o);
            marker.SetActive(m == 3);
            actions.moodObjects[m] = marker;
        }

        // Hidden from the start, so Says gives "" until the game itself shows the bubble.
        SpeechBubblePrefab.Build(s, o, content, 1.8f).GameObject.SetActive(false);
        return o;
    }

    /// <summary>
    /// An invisible square to walk to. It is a trigger so that the player can enter it; a solid box
    /// would stop him at its edge.
    /// </summary>
    private static void Zone(Scene s, string name, string tag, Vector2 at)
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        o.LocalPosition = new Vector3(at, 0);
        var zone = o.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(1.2f, 1.2f);
    }

    /// <summary>
    /// The first click opens the backpack and the second uses its first slot. The step after them
    /// gives the game a frame to react before the story goes on.
    /// </summary>
    private void UsePlay()
    {
        Host.Click("MainCanvas/" + MainPanelPrefab.BackpackName);
        Host.Click("BackpackCanvas/ItemButton0");
        Host.Step();
    }

    // ---- What a story does ------------------------------------------------------------------

    /// <summary>Walks from the hall into a classmate's zone.</summary>
    public void WalkTo(string classmate)
    {
        Assert.True(Host.WalkInto(Host.Get("Player"), Host.Get(classmate + "Hall")), "the player reached the hall below " + classmate);
        Assert.True(Host.WalkInto(Host.Get("Player"), Host.Get(classmate)), "the player reached " + classmate);
    }

    /// <summary>Steps back from a classmate into the hall below him.</summary>
    public void StepBackFrom(string classmate) =>
        Assert.True(Host.WalkInto(Host.Get("Player"), Host.Get(classmate + "Hall")), "the player stepped back from " + classmate);

    /// <summary>
    /// Goes straight to a zone by its object name, such as "Locker" or "OfficeDesk", without
    /// passing through a hall first.
    /// </summary>
    public void WalkToSpot(string spot) =>
        Assert.True(Host.WalkInto(Host.Get("Player"), Host.Get(spot)), "the player reached " + spot);

    /// <summary>
    /// Clicks the button on the panel instead of pressing a key, so the panel has to be on screen.
    /// </summary>
    public void PressA() => Host.Click("MainCanvas/ButtonA");

    public void PressB() => Host.Click("MainCanvas/ButtonB");

    /// <summary>Lets the player walk again, as a finished line would.</summary>
    public void FreeToWalk() => Movement.pausePlayer = false;

    /// <summary>The whole text a character's bubble holds while it is shown; "" when it is hidden.</summary>
    public string Says(string who) =>
        Host.IsShown(who + "/ChatBubble") ? Host.TextOf(who + "/ChatBubble/Text") : "";

    public string PlayerSays() => Says("Player");

    public ClassmateActions MoodOf(string classmate) => Host.Get(classmate).GetComponent<ClassmateActions>()!;

    public bool Shows(string path) => Host.IsShown(path);

    /// <summary>The moods the server was asked to store, as "npcN=mood".</summary>
    public List<string> StoredMoods() =>
        Server.Sent.Where(r => r.Url.EndsWith("updatenpc.php", StringComparison.Ordinal))
            .Select(r => r.Field("npcNumPost") + "=" + r.Field("npcStatPost")).ToList();
}
