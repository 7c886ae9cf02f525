namespace Varnicle.Game.Facilities;

/// <summary>The classroom's lesson panel: its canvas, the title and the lesson's text.</summary>
public sealed record LessonPanel(SceneObject Canvas, Text Title, Text Body);
