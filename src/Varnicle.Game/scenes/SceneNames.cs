namespace Varnicle.Game.Scenes;

/// <summary>The names scenes are loaded by.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string School = "School";
    public const string Classroom = "Classroom";
}
