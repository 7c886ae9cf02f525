/*
 * Checks the school map that ships with the game, and what loading does with damaged ones. Tests
 * load a map with SchoolMap.Load and pass it through FaultsOf, which lists broken rules as
 * sentences that the tests compare word for word. Damaged maps are made by editing the shipped
 * JSON through Edited, or by writing short texts straight to disk. Tests that write files work in
 * a temporary folder and delete it in a finally block, so a failed assertion leaves nothing
 * behind. Two tests go further and start a process: the game itself with a broken map, and the
 * Tiled editor with the shipped one.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Varnicle.Game.Tests.World;

public sealed class SchoolMapTests
{
    /// <summary>
    /// Built once and shared by the tests, which take just its UnitsOf lookup and its root folder
    /// from it.
    /// </summary>
    private static readonly ContentLibrary Content = new(ContentLibrary.DefaultRoot, new MemoryDebugLog());

    /// <summary>
    /// An empty list means the map keeps the rules; otherwise it holds one sentence per fault
    /// found.
    /// </summary>
    private static List<string> FaultsOf(SchoolMap map) => new SchoolMapRules(map, Content.UnitsOf).Faults();

    /// <summary>The shipped map, changed by an edit, saved in a temporary folder beside a copy of its tileset.</summary>
    private static SchoolMap Edited(Action<JsonObject> edit, string folder)
    {
        var root = JsonNode.Parse(File.ReadAllText(SchoolMap.DefaultPath))!.AsObject();
        edit(root);
        Directory.CreateDirectory(Path.Combine(folder, "maps"));
        Directory.CreateDirectory(Path.Combine(folder, "sprites"));
        // The map names its tileset by a path relative to its own folder, so the copy must sit in
        // "sprites" next to "maps" or loading would fail before a rule is checked.
        File.Copy(Path.Combine(ContentLibrary.DefaultRoot, "sprites", "tiles.tsj"), Path.Combine(folder, "sprites", "tiles.tsj"), overwrite: true);
        string path = Path.Combine(folder, "maps", "school.tmj");
        File.WriteAllText(path, root.ToJsonString());
        return SchoolMap.Load(path);
    }

    /// <summary>
    /// Layers without an "objects" array, such as tile layers, yield null and are dropped by
    /// OfType. The object returned is the live node, so setting a value on it changes the map that
    /// Edited then saves. A name that no object has makes First throw.
    /// </summary>
    private static JsonObject ObjectNamed(JsonObject map, string name) =>
        map["layers"]!.AsArray().Select(l => l!["objects"]).OfType<JsonArray>().SelectMany(a => a).Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    /// <summary>
    /// The first object layer's list, again live. Removing from it compares nodes by reference, so
    /// an object that lives in another layer would stay where it is without an error.
    /// </summary>
    private static JsonArray Objects(JsonObject map) => map["layers"]!.AsArray().Select(l => l!["objects"]).OfType<JsonArray>().First();

    [Fact]
    public void The_shipped_map_holds_everything_the_school_relies_on()
    {
        var map = SchoolMap.Load(SchoolMap.DefaultPath);
        var faults = FaultsOf(map);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(["floor", "walls", "decor"], map.Layers.Select(l => l.Name));
        Assert.True(map.OfType(SchoolMapTypes.Search).Count(s => s.GetString("tag") == ItemsInAreas.SchoolTag) >= 8);
        // Sorted by the "order" property, so classmates may stand in another sequence in the file
        // without breaking this check.
        Assert.Equal(["Anna", "Ben", "Clara", "David", "Emma", "Felix"], map.OfType(SchoolMapTypes.Classmate).OrderBy(c => c.GetInt("order")).Select(c => c.GetString("firstName")));
        Assert.Contains(map.OfType(SchoolMapTypes.Computer), c => c.Name == "PcArea");

        // Areas larger than the window's view follow the player; the corridor is one of them.
        var corridor = map.OfType(SchoolMapTypes.Area).Single(a => a.Name == "Corridor").WorldRect(map.Height, map.TileSize);
        // A view 11.2 units high at 16:9 is about 19.9 units wide. The product runs from left to
        // right in floating point, so 16 / 9 is not cut down to 1.
        Assert.True(corridor.Width > 2 * 5.6f * 16 / 9);
    }

    /// <summary>
    /// The first value picks a case of the switch below, and the second is the full sentence
    /// expected. A key with no case would leave the map unedited, and the test would fail for want
    /// of the fault.
    /// </summary>
    [Theory]
    [InlineData("door", "door 'Door_ClassroomA' has no target point")]
    [InlineData("overlap", "the search spots 'Locker_B' and 'Bin_B' overlap")]
    [InlineData("walled", "classmate 'Felix' cannot be reached on foot from the start")]
    [InlineData("seventh", "it has 7 classmates; the game server keeps 6")]
    [InlineData("name", "every classmate needs a first name of its own")]
    [InlineData("office", "it has 2 \"SearchOffice\" spots; at least 3 are needed")]
    [InlineData("locked", "it needs one door named \"Principal_door\"")]
    [InlineData("entry", "door 'Door_ClassroomA' puts the player within a step of classmate 'Ben'")]
    public void A_map_that_breaks_a_rule_is_told_which(string change, string fault)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-map-").FullName;
        try
        {
            var map = Edited(
                root =>
                {
                    switch (change)
                    {
                        case "door":
                            // Reached by position: the target has to be the first entry in the
                            // door's property list, and 9999 must not be the id of a target point.
                            ObjectNamed(root, "Door_ClassroomA")["properties"]![0]!["value"] = 9999;
                            break;
                        case "overlap":
                            var bin = ObjectNamed(root, "Bin_B");
                            var locker = ObjectNamed(root, "Locker_B");
                            bin["x"] = (double)locker["x"]!;
                            // The two spots need not coincide to be at fault: with the same x and
                            // 16 pixels, one tile, between their y values they still overlap.
                            bin["y"] = (double)locker["y"]! + 16;
                            break;
                        case "walled":
                            // Felix stands in the empty space between the rooms, which no floor reaches.
                            ObjectNamed(root, "Felix")["x"] = 45 * 16;
                            // The file counts in pixels, 16 to a tile, so tile position 45, 12.5
                            // becomes x 720, y 200.
                            ObjectNamed(root, "Felix")["y"] = 12.5 * 16;
                            break;
                        case "seventh":
                            // A JSON node can have one parent at most, so adding Anna's own node a
                            // second time would throw; the clone has no parent yet.
                            var extra = ObjectNamed(root, "Anna").DeepClone().AsObject();
                            extra["id"] = 5003;
                            extra["name"] = "Gus";
                            // Replaces the properties copied from Anna. Gus gets a first name and
                            // an order of his own, so that the number of classmates is what breaks
                            // the rule.
                            extra["properties"] = new JsonArray(
                                new JsonObject { ["name"] = "order", ["type"] = "int", ["value"] = 7 },
                                new JsonObject { ["name"] = "firstName", ["type"] = "string", ["value"] = "Gus" },
                                new JsonObject { ["name"] = "look", ["type"] = "string", ["value"] = "teacher" });
                            Objects(root).Add(extra);
                            break;
                        case "name":
                            // Entry 1 is taken to be the first name, the same layout as Gus has
                            // above. Ben then shares "Anna" with the real Anna.
                            ObjectNamed(root, "Ben")["properties"]![1]!["value"] = "Anna";
                            break;
                        case "office":
                            // The fault expects 2 spots to be left, so the shipped office has 4.
                            // Adding or removing one there changes the number in the expected
                            // sentence.
                            Objects(root).Remove(ObjectNamed(root, "Plant_Office"));
                            Objects(root).Remove(ObjectNamed(root, "FilingCabinet"));
                            break;
                        case "entry":
                            // Where the first classroom's entry point stood beside Ben.
                            ObjectNamed(root, "ClassroomA_Entry")["x"] = 200;
                            // With x 200 this is tile position 12.5, 8.5, the middle of a tile.
                            ObjectNamed(root, "ClassroomA_Entry")["y"] = 136;
                            break;
                        case "locked":
                            // The object stays a door and keeps its place; the rule misses it
                            // because it looks for the name.
                            ObjectNamed(root, ChangeArea.PrincipalDoorName)["name"] = "Office_door";
                            break;
                    }
                },
                folder);
            // Matches a whole sentence in the list, not a part of one. Further faults caused by
            // the same edit are allowed.
            Assert.Contains(fault, FaultsOf(map));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows follow loading from the outside in: no file, broken JSON, the wrong kind of JSON,
    /// then a map with one thing wrong. In the fourth, a map of 2×1 needs 2 cells and its layer
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData("", "cannot be read")]
    [InlineData("{ \"type\": \"map\", ", "is not valid JSON")]
    [InlineData("[1, 2]", "is not a Tiled map")]
    [InlineData("{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":2,\"height\":1,\"tilewidth\":16,\"tileheight\":16,\"tilesets\":[{\"firstgid\":1,\"source\":\"../sprites/tiles.tsj\"}],\"layers\":[{\"type\":\"tilelayer\",\"name\":\"floor\",\"data\":[1]}]}", "has 1 cells; the map is 2×1")]
    [InlineData("{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":1,\"height\":1,\"tilewidth\":16,\"tileheight\":16,\"tilesets\":[{\"firstgid\":1,\"source\":\"../sprites/tiles.tsj\"}],\"layers\":[{\"type\":\"tilelayer\",\"name\":\"floor\",\"data\":[500]}]}", "uses tile 500, which no tileset names")]
    [InlineData("{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":1,\"height\":1,\"tilewidth\":16,\"tileheight\":16,\"tilesets\":[{\"firstgid\":1,\"source\":\"missing.tsj\"}],\"layers\":[]}", "missing.tsj' cannot be read")]
    [InlineData("{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":1,\"tilewidth\":16,\"tileheight\":16,\"tilesets\":[],\"layers\":[]}", "lacks the whole number \"height\"")]
    [InlineData("{\"type\":\"map\",\"orientation\":\"orthogonal\",\"width\":1,\"height\":1,\"tilewidth\":16,\"tileheight\":16,\"tilesets\":[],\"layers\":[{\"type\":\"objectgroup\",\"objects\":[{\"name\":\"no id\"}]}]}", "is malformed")]
    public void A_missing_or_malformed_map_file_is_named_with_its_fault(string text, string fault)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-map-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "maps"));
            Directory.CreateDirectory(Path.Combine(folder, "sprites"));
            // Rows that name "../sprites/tiles.tsj" must find it, or they would fail on the
            // tileset and not on the cell count or tile number they are about.
            File.Copy(Path.Combine(ContentLibrary.DefaultRoot, "sprites", "tiles.tsj"), Path.Combine(folder, "sprites", "tiles.tsj"));
            string path = Path.Combine(folder, "maps", "school.tmj");
            // A row with no text leaves the file out altogether, which is how "cannot be read" is
            // reached.
            if (text.Length > 0)
            {
                File.WriteAllText(path, text);
            }

            var error = Assert.Throws<MapException>(() => SchoolMap.Load(path));
            Assert.Contains(fault, error.Message, StringComparison.Ordinal);
            // The folder is in the message when the path is given in full, so a reader can find
            // the file.
            Assert.Contains(folder, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("", "cannot be read")]
    [InlineData("{ broken", "is not valid JSON")]
    public void The_game_with_a_broken_map_says_which_file_and_exits_with_1(string text, string fault)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-broken-").FullName;
        try
        {
            // A copy of the program whose content folder holds the broken map.
            string bin = AppContext.BaseDirectory;
            // Takes the files at the top level; the subfolders the game needs are linked below to
            // spare copying them.
            foreach (var file in Directory.EnumerateFiles(bin))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }

            foreach (var dir in new[] { "runtimes", "QuestionBank" })
            {
                Directory.CreateSymbolicLink(Path.Combine(folder, dir), Path.Combine(bin, dir));
            }

            // A real folder, not a link, because the broken map is written into it. Through a link
            // that write would land on the shipped map.
            string content = Path.Combine(folder, "Content");
            Directory.CreateDirectory(Path.Combine(content, "maps"));
            foreach (var dir in new[] { "sprites", "fonts", "sounds" })
            {
                Directory.CreateSymbolicLink(Path.Combine(content, dir), Path.Combine(bin, "Content", dir));
            }

            string map = Path.Combine(content, "maps", "school.tmj");
            if (text.Length > 0)
            {
                File.WriteAllText(map, text);
            }

            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = folder };
            // The data folder lies inside the temporary one, so it goes away with it.
            foreach (var a in new[] { Path.Combine(folder, "Varnicle.dll"), "--frames", "1", "--data-dir", Path.Combine(folder, "data"), "--server", "http://127.0.0.1:9" })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            // Both streams are joined, so the checks hold whichever one the message is written to.
            string errors = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Equal(1, process.ExitCode);
            Assert.Contains(map, errors, StringComparison.Ordinal);
            Assert.Contains(fault, errors, StringComparison.Ordinal);
        }
        finally
        {
            // Deleting removes the symbolic links themselves and does not follow them, so the
            // folders they point to keep their contents.
            Directory.Delete(folder, recursive: true);
        }
    }

    [TiledFact]
    public void The_real_Tiled_editor_opens_the_shipped_map_and_saves_the_same_school()
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-tiled-").FullName;
        try
        {
            string exported = Path.Combine(folder, "exported.tmj");
            var start = new ProcessStartInfo("tiled") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Lets the Qt program run on a machine without a display.
            start.Environment["QT_QPA_PLATFORM"] = "offscreen";
            start.Environment["XDG_RUNTIME_DIR"] = folder;
            // With the tilesets embedded, the exported map loads from a folder that has no
            // "sprites" beside it.
            foreach (var a in new[] { "--export-map", "json", "--embed-tilesets", SchoolMap.DefaultPath, exported })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            string output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "tiled did not finish");
            Assert.True(process.ExitCode == 0, "tiled failed: " + output);

            var shipped = SchoolMap.Load(SchoolMap.DefaultPath);
            var saved = SchoolMap.Load(exported);
            Assert.Equal((shipped.Width, shipped.Height), (saved.Width, saved.Height));
            Assert.Equal(shipped.Layers.Select(l => string.Join(",", l.Cells)), saved.Layers.Select(l => string.Join(",", l.Cells)));
            // Each property is read as text, number and truth value, so a change of value shows
            // whichever type it has. Names are sorted because their order carries no meaning,
            // while the order of the objects is compared as it stands.
            static string Describe(MapObject o) =>
                $"{o.Id} {o.Type} {o.Name} {o.X} {o.Y} {o.Width} {o.Height} " + string.Join(",", o.PropertyNames.Order().Select(p => $"{p}={o.GetString(p)}/{o.GetFloat(p)}/{o.GetBool(p)}"));
            Assert.Equal(shipped.Objects.Select(Describe), saved.Objects.Select(Describe));
            Assert.Empty(FaultsOf(saved));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
