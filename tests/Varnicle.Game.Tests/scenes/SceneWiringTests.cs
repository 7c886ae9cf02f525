/*
 * Builds scenes and asks SceneWiring which component references were left unset. The shipped
 * scenes must give an empty list and no warning in the log; a scene wired only in part shows that
 * the check does find and name gaps, without which the empty list would prove little.
 */
namespace Varnicle.Game.Tests.Scenes;

/// <summary>Every declared reference of every component is set by the builders of the shipped scenes.</summary>
public sealed class SceneWiringTests
{
    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.School)]
    [InlineData(SceneNames.Classroom)]
    public void Every_component_of_a_shipped_scene_is_fully_wired(string name)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Manager, GameFixture.Content(host));
        var scene = host.Load(name);
        host.Step();

        Assert.Empty(SceneWiring.Missing(scene));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("not fully wired", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reference_its_builder_forgot_is_named_with_its_object_component_and_field_when_the_scene_is_built()
    {
        var host = new HeadlessHost();
        var content = GameFixture.Content(host);
        // Wires some references and leaves others out, so the result can be tested both ways. The
        // check comes last, since anything wired after it would be reported as missing.
        host.Manager.Register("Forgetful", s =>
        {
            var backpack = s.CreateObject("BackpackManager").AddComponent<BackpackManager>();
            var panel = MainPanelPrefab.Build(s, content, s.CreateObject("Player").AddComponent<PlayerInteraction>(), s.CreateObject("Walker").AddComponent<PlayerMovement>());
            backpack.Wire(mainPanel: panel);
            var (tasks, screen) = TaskScreenPrefab.Build(s, content, s.CreateObject("Body"));
            tasks.Wire(screen, new TaskSchool(panel, s.CreateObject("Body"), null));
            SceneWiring.Check(s);
        });
        var scene = host.Load("Forgetful");

        // Entries read "object: component.field". The Player entry shows that the first part is
        // the object's name and not the component's.
        var missing = SceneWiring.Missing(scene);
        Assert.Contains("BackpackManager: BackpackManager.principalDoor", missing);
        // A reference that was wired must not be listed, otherwise a check that names every field
        // would pass as well.
        Assert.DoesNotContain("BackpackManager: BackpackManager.mainPanel", missing);
        Assert.Contains("Player: PlayerInteraction.tasksManager", missing);
        Assert.Contains($"{TaskScreenPrefab.ManagerName}: TasksManager.principalDoor", missing);
        Assert.Contains($"{TaskScreenPrefab.ManagerName}: TasksManager.phoneManager", missing);
        Assert.DoesNotContain($"{TaskScreenPrefab.ManagerName}: TasksManager.tasksCanvas", missing);
        Assert.Contains(host.Log.Lines, l => l.Contains("Scene \"Forgetful\" is not fully wired: BackpackManager: BackpackManager.principalDoor", StringComparison.Ordinal));
    }
}
