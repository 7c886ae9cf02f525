using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>The streak of right answers: a small label on the main panel, below the proximity meter.</summary>
public static class RightAnswerStreakPrefab
{
    public const string Name = "Streak";

    public static RightAnswerStreak Build(Scene s, ContentLibrary content, MainPanel panel, TasksManager tasks)
    {
        var box = SchoolUi.Panel(s, panel.GameObject, Name, content, "panel", new Vector2(0, 1), new Vector2(176, -136), new Vector2(104, 40));
        var text = SchoolUi.Label(s, box, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(96, 30), 16, SchoolUi.Ink);
        text.Bold = true;
        var streak = box.AddComponent<RightAnswerStreak>();
        streak.Wire(tasks, text, box.GetComponent<Image>()!);
        return streak;
    }
}
