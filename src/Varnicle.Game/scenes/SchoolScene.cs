/*
 * Builds the playable school in a single pass of Build: first the world from the Tiled map, then
 * the UI panels, then the wiring that gives each part references to the others. Map positions go
 * through WorldRect or WorldFeet with the map's height and tile size, so the objects share one
 * coordinate space. BuildAreas fills the areas table, and BuildDoors later looks cameras up in it
 * through CameraAt, so their order matters. The wiring calls come after the panels because their
 * arguments are objects that the prefabs return.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Authors the "School" scene from the Tiled map: the tiles and their walls, one camera per area,
/// the doors, the hiding places, the furniture, the six classmates, the computer's zone and the
/// player; then the main panel, the backpack panel, the introduction, the phone and the computer's
/// screen, all wired together.
/// </summary>
public sealed class SchoolScene(ContentLibrary content, SchoolMap map)
{
    /// <summary>The items of the game, in the backpack's button order.</summary>
    public static readonly (string Name, string Icon)[] Catalogue =
    [
        (BackpackManager.KeyItem, "icon_key"),
        (BackpackManager.PhoneItem, "icon_phone_item"),
        (BackpackManager.GradesItem, "icon_grades"),
        (BackpackManager.UsbItem, "icon_usb"),
        (BackpackManager.PlayItem, "icon_play"),
    ];

    /// <summary>The items hidden in the school when it starts; the meter watches the first two.</summary>
    public static readonly string[] SchoolItems = [BackpackManager.KeyItem, BackpackManager.UsbItem];

    /// <summary>
    /// Filled by BuildAreas and searched by CameraAt. The key is the area's name on the map, so two
    /// areas with the same name would leave only the later one to be found.
    /// </summary>
    private readonly Dictionary<string, (Rect2 Bounds, SceneObject Camera)> areas = [];

    /// <summary>The school of the shipped map in the content folder.</summary>
    /// <exception cref="MapException">The map is missing or malformed.</exception>
    public SchoolScene(ContentLibrary content)
        : this(content, SchoolMap.Load(SchoolMap.PathIn(content.Root)))
    {
    }

    public void Build(Scene s)
    {
        s.CreateObject("TextWriter").AddComponent<TextWriter>();
        var world = s.CreateObject("School");
        new SchoolTiles(content, map).Build(s, world);

        // The map must hold a start object: First throws InvalidOperationException when there is
        // none.
        var start = map.OfType(SchoolMapTypes.Start).First().WorldFeet(map.Height, map.TileSize);
        var (player, bubble) = PlayerPrefab.Build(s, content, start);
        bubble.GameObject.SetActive(false);
        var interaction = BuildPlayerParts(s, player);
        // Not null here because BuildPlayerParts has just added the component; fetching it before
        // that call would find nothing.
        var items = player.GetComponent<ItemsInAreas>()!;

        // Must run before BuildDoors, which asks CameraAt for the camera on each side of a door
        // and would get null from an empty table.
        BuildAreas(s, world, player, start);
        var doors = BuildDoors(s, world, player, interaction, items);
        BuildFurniture(s, world);
        var classmates = BuildClassmates(s, world, interaction);
        // ToList creates the zone objects at this point; a bare Select would put their creation
        // off until the loop below enumerates it.
        var computers = map.OfType(SchoolMapTypes.Computer).Select(zone => Zone(s, world, zone.Name, zone.WorldRect(map.Height, map.TileSize))).ToList();

        var backpack = s.CreateObject("BackpackManager").AddComponent<BackpackManager>();
        var settings = SettingsPanelPrefab.Build(s, content, withRing: false);
        var panel = MainPanelPrefab.Build(s, content, interaction, player.GetComponent<PlayerMovement>()!, settings.Open);
        // The slot count comes from the catalogue, and the prefab adds one button per slot to the
        // backpack's itemsButtons: five items give buttons Item0 to Item4.
        var backpackCanvas = BackpackPanelPrefab.Build(s, content, backpack, Catalogue.Length);
        var intro = IntroductionPrefab.Build(s, content);
        var (tasks, screen) = TaskScreenPrefab.Build(s, content, player);
        RightAnswerStreakPrefab.Build(s, content, panel, tasks);

        // Items go in by catalogue order, so items[i] belongs to the button "Item" + i. This has
        // to happen before items.Wire below, which picks its share from this list.
        foreach (var (name, icon) in Catalogue)
        {
            backpack.items.Add(new Item { name = name, icon = content.Picture(icon) });
        }

        var principalDoor = doors.Find(d => d.GameObject.Name == ChangeArea.PrincipalDoorName);
        // Picks the school's items out of the backpack's list and sorts them as SchoolItems does.
        // The key and the USB stick stand at 0 and 3 in the catalogue but arrive here as 0 and 1.
        items.Wire(backpack, [.. backpack.items.Where(i => SchoolItems.Contains(i.name)).OrderBy(i => Array.IndexOf(SchoolItems, i.name))]);

        var meter = player.GetComponent<PlayerObjectDistance>()!;
        meter.Wire(panel.MeterText, panel.Meter, content.Picture("meter_green"), content.Picture("meter_red"));

        // The map may list classmates in any order, so they are sorted by their own number; the
        // moods and the phone receive this same list and agree on positions.
        var ordered = classmates.OrderBy(c => c.ClassmateOrder).ToList();
        var moods = s.CreateObject("ClassmatesMood").AddComponent<SetClassmatesMood>();
        moods.Wire(ordered);
        var phone = PhonePrefab.Build(s, content, panel, tasks, interaction, ordered, moods, BadgeSlots.Count(), out var phoneParts);
        // These three stay null on a map without a computer zone, and the wiring below passes the
        // nulls on. With several zones each gets its own screen, but the last one is what the
        // tasks, backpack and explanation receive.
        Func<bool>? atComputer = null;
        PCAreaInteraction? computer = null;
        ComputerScreen? computerScreen = null;
        foreach (var zone in computers)
        {
            var pc = zone.AddComponent<PCAreaInteraction>();
            computerScreen = ComputerScreenPrefab.Build(s, content, pc);
            pc.Wire(player, interaction, backpack, tasks, panel, computerScreen);
            computer = pc;
            // The lambda reads triggeredPc each time it is called, so the backpack gets the
            // current state and not the value at build time.
            atComputer = () => pc.triggeredPc;
        }

        screen.Explanation.Around(panel.GameObject, phoneParts.Canvas, phoneParts.Canvas.Find(PhonePrefab.BodyName), computerScreen?.Canvas, computerScreen?.Canvas.Find("Monitor")?.Find("Desktop"), backpackCanvas, backpackCanvas.Find("Panel"));

        tasks.Wire(screen, new TaskSchool(panel, player, interaction) { Phone = phoneParts, PrincipalDoor = principalDoor, Computer = computer });
        backpack.Wire(panel, backpackCanvas, intro, principalDoor, tasks, interaction, atComputer);
        // Comes last as it needs the panel, tasks, phone and backpack, although the interaction
        // itself was handed to several of them earlier.
        interaction.Wire(
            panel,
            tasks.tasksCanvas,
            tasks,
            tasks.phoneCanvas,
            phone,
            backpackCanvas,
            backpack,
            panel.SoundIcon,
            content.Picture("icon_sound_on"),
            content.Picture("icon_sound_off"));
    }

    /// <summary>
    /// Adds the player's remaining components and the search prompt with its "E" hint. Build
    /// fetches ItemsInAreas and PlayerObjectDistance from the player afterwards, so they must be
    /// added here.
    /// </summary>
    private PlayerInteraction BuildPlayerParts(Scene s, SceneObject player)
    {
        player.AddComponent<AudioSource>();
        player.AddComponent<ItemsInAreas>();
        player.AddComponent<PlayerObjectDistance>();
        // Order 49 keeps the prompt just under the speech bubble at 50, while its letter is drawn
        // at 51.
        var prompt = SceneKit.Standing(s, player, "Question_mark", content.Picture("search_prompt"), new Vector2(0.55f, 1.3f), new Vector2(0.75f, 0.75f), SortingOrders.Bubble - 1);
        var hint = s.CreateObject("Key", prompt);
        hint.LocalPosition = new Vector3(0.42f, 0.05f, 0);
        var hintText = hint.AddComponent<Text>();
        hintText.Content = "E";
        hintText.FontSize = 0.34f;
        hintText.Bold = true;
        hintText.Color = SchoolUi.Ink;
        hintText.Alignment = TextAlignment.Center;
        hintText.VerticalAlignment = VerticalAlignment.Bottom;
        hintText.SortingOrder = SortingOrders.BubbleText;
        prompt.SetActive(false);
        return player.AddComponent<PlayerInteraction>();
    }

    private void BuildAreas(Scene s, SceneObject world, SceneObject player, Vector2 start)
    {
        var root = s.CreateObject("Areas", world);
        foreach (var area in map.OfType(SchoolMapTypes.Area))
        {
            var bounds = area.WorldRect(map.Height, map.TileSize);
            var camera = s.CreateObject("Camera_" + area.Name, root);
            camera.Tag = "MainCamera";
            var cam = camera.AddComponent<Camera>();
            cam.OrthographicSize = area.GetFloat("camera", 5.6f);
            cam.BackgroundColor = Color.FromBytes(0x1c, 0x18, 0x24);
            var follow = camera.AddComponent<CameraFollow>();
            follow.bounds = bounds;
            follow.Wire(player);
            // Every camera starts off, so that only the one for the starting area is switched on
            // after the loop.
            camera.SetActive(false);
            areas[area.Name] = (bounds, camera);
        }

        // A start point outside all areas gives null, and then no camera is switched on.
        CameraAt(start)?.SetActive(true);
    }

    private List<ChangeArea> BuildDoors(Scene s, SceneObject world, SceneObject player, PlayerInteraction interaction, ItemsInAreas items)
    {
        var doors = new List<ChangeArea>();
        var targets = s.CreateObject("Targets", world);
        var made = new Dictionary<int, SceneObject>();
        foreach (var door in map.OfType(SchoolMapTypes.Door))
        {
            var zone = door.WorldRect(map.Height, map.TileSize);
            // A door without the target property asks for id -1; an id that finds no point stops
            // the build with the door's name in the message.
            var target = map.ById(door.GetInt(SchoolMapTypes.TargetProperty, -1))
                ?? throw new MapException($"The map '{map.Path}': door '{door.Name}' has no target point.");
            // Doors may share a target, so the point's object is made once per id and reused.
            if (!made.TryGetValue(target.Id, out var point))
            {
                point = s.CreateObject(target.Name, targets);
                point.LocalPosition = new Vector3(target.WorldFeet(map.Height, map.TileSize), 0);
                made[target.Id] = point;
            }

            var o = Zone(s, world, door.Name, zone);
            var change = o.AddComponent<ChangeArea>();
            // The first camera is that of the area holding the door's centre, the second that of
            // the area holding the target point; either is null if no area contains the point.
            change.Wire(CameraAt(zone.Center), CameraAt(point.Position2D), point, interaction, items, player);
            doors.Add(change);
        }

        // The office is the area behind the locked door; its own doors lead out of it.
        var office = doors.Find(d => d.GameObject.Name == ChangeArea.PrincipalDoorName)?.TargetCamera;
        // Needs a second pass, because the office's camera is known only once the principal's door
        // has been built. The null check stops doors without a camera from matching a missing
        // office.
        foreach (var door in doors)
        {
            door.leavesOffice = office is not null && door.ActiveCamera == office;
        }

        return doors;
    }

    private void BuildFurniture(Scene s, SceneObject world)
    {
        var furniture = s.CreateObject("Furniture", world);
        foreach (var prop in map.OfType(SchoolMapTypes.Prop))
        {
            string picture = prop.GetString("picture");
            var feet = prop.WorldFeet(map.Height, map.TileSize);
            // Wall pieces get 2 and floor pieces 1, level with the upper tile layers; anything
            // else, including a missing value, gets 10.
            int order = prop.GetString("order") switch
            {
                "wall" => SortingOrders.WallDecor,
                "floor" => SortingOrders.Floor + 1,
                _ => SortingOrders.Objects,
            };
            var o = SceneKit.Standing(s, furniture, prop.Name, content.Picture(picture), feet, Units(picture), order);
            if (prop.GetBool("solid"))
            {
                // The offset is half the footprint's depth, so the box rises from the feet: a
                // picture 2 units wide gets a box 1.9 by 0.5, from 0 to 0.5 above them.
                SceneKit.Solid(o, Footprint(picture), new Vector2(0, 0.25f));
            }
        }

        var spots = s.CreateObject("SearchSpots", world);
        foreach (var spot in map.OfType(SchoolMapTypes.Search))
        {
            string picture = spot.GetString("picture");
            var feet = spot.WorldFeet(map.Height, map.TileSize);
            // The parent carries the tag and the trigger zone, while the picture and its solid box
            // sit on a child at the same spot, keeping the two colliders on separate objects.
            var o = s.CreateObject(spot.Name, spots);
            o.Tag = spot.GetString("tag");
            o.LocalPosition = new Vector3(feet, 0);
            var zone = o.AddComponent<BoxCollider2D>();
            zone.IsTrigger = true;
            (zone.Size, zone.Offset) = SchoolMapTypes.SearchZone(Units(picture));
            var look = SceneKit.Standing(s, o, "Picture", content.Picture(picture), Vector2.Zero, Units(picture));
            SceneKit.Solid(look, Footprint(picture), new Vector2(0, 0.25f));
        }
    }

    /// <summary>
    /// Registers each classmate with the player's interaction and returns them in map order; Build
    /// does the sorting.
    /// </summary>
    private List<ClassmateActions> BuildClassmates(Scene s, SceneObject world, PlayerInteraction interaction)
    {
        var root = s.CreateObject("Classmates", world);
        var list = new List<ClassmateActions>();
        foreach (var c in map.OfType(SchoolMapTypes.Classmate))
        {
            var actions = ClassmatePrefab.Build(s, root, content, c.GetString("firstName"), c.GetInt("order"), c.GetString("look"), c.WorldFeet(map.Height, map.TileSize));
            interaction.classmates.Add(actions.GameObject);
            list.Add(actions);
        }

        return list;
    }

    /// <summary>
    /// Places the object at the rectangle's centre, so a trigger box of the full width and height
    /// covers exactly that rectangle without an offset.
    /// </summary>
    private static SceneObject Zone(Scene s, SceneObject world, string name, Rect2 rect)
    {
        var o = s.CreateObject(name, world);
        o.LocalPosition = new Vector3(rect.Center, 0);
        var zone = o.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(rect.Width, rect.Height);
        return o;
    }

    /// <summary>
    /// Returns the first area found to contain the point, so areas should not overlap where a door,
    /// a target or the start lies. Null means no area contains it.
    /// </summary>
    private SceneObject? CameraAt(Vector2 point)
    {
        foreach (var (bounds, camera) in areas.Values)
        {
            if (bounds.Contains(point))
            {
                return camera;
            }
        }

        return null;
    }

    private Vector2 Units(string picture) => content.UnitsOf(picture);

    /// <summary>The solid part of a piece of furniture: its width, half a unit deep at its feet.</summary>
    private Vector2 Footprint(string picture) => new(Units(picture).X - 0.1f, 0.5f);
}
