
namespace Varnicle.Game.Scenes;

/// <summary>Registers the game's scenes with the scene manager.</summary>
public static class GameScenes
{
    public static void Register(SceneManager manager, ContentLibrary content)
    {
        manager.Register(SceneNames.School, s => new SchoolScene(content).Build(s));
        manager.Register(SceneNames.Classroom, s => new ClassroomScene(content).Build(s));
    }
}
