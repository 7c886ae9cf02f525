
namespace Varnicle.Game.Scenes;

/// <summary>Registers the game's scenes with the scene manager.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene; the school's map is read from the content folder unless given.</summary>
    /// <exception cref="MapException">The school's map is missing or malformed.</exception>
    public static void Register(SceneManager manager, ContentLibrary content, SchoolMap? schoolMap = null)
    {
        var map = schoolMap ?? SchoolMap.Load(SchoolMap.PathIn(content.Root));
        manager.Register(SceneNames.Menu, s => Checked(s, new MenuScene(content).Build));
        manager.Register(SceneNames.School, s => Checked(s, new SchoolScene(content, map).Build));
        manager.Register(SceneNames.Classroom, s => Checked(s, new ClassroomScene(content).Build));
    }

    /// <summary>Builds a scene, then names every declared reference its builders left empty.</summary>
    private static void Checked(Scene scene, Action<Scene> build)
    {
        build(scene);
        SceneWiring.Check(scene);
    }
}
