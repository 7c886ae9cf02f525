/*
 * Assembles the welcome window on a canvas of its own and returns that canvas, so the caller holds
 * the one object that contains the whole window. The panel carries only a title and the message;
 * no button or key is wired here, so closing it is left to the code that handles "Play".
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>The welcome shown when the school starts ("IntroductionCanvas"); using "Play" from the backpack closes it.</summary>
public static class IntroductionPrefab
{
    public const string CanvasName = "IntroductionCanvas";

    public const string Welcome =
        "Welcome to Varnicle! You are a student at a school where everybody is learning PHP, "
        + "and your classmates need your help.\n\n"
        + "Walk with the arrow keys, W A S D or the arrow buttons.\n"
        + "Where a \"?\" shows over your head, press E or B to search.\n"
        + "When a classmate talks to you, press B to help or A to say no.\n\n"
        + "Your backpack holds \"Play\": open the backpack (I) and use \"Play\" to start.";

    public static SceneObject Build(Scene s, ContentLibrary content)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 10);
        var panel = SchoolUi.Panel(s, canvas, "Panel", content, "panel", new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(640, 250));
        SchoolUi.Label(s, panel, "Title", "Varnicle", new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(500, 40), 28, SchoolUi.Ink).Bold = true;
        var text = SchoolUi.Label(s, panel, "Text", Welcome, new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(580, 170), 16.5f, SchoolUi.Ink, TextAlignment.Left);
        // The message runs over several paragraphs, so it starts at the top of its 580 by 170 box;
        // if Welcome grows, box and panel have to grow together.
        text.VerticalAlignment = VerticalAlignment.Top;
        return canvas;
    }
}
