using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>Builds an empty menu panel: the parchment board centred on the canvas, below the title, with its heading.</summary>
public static class MenuPanelPrefab
{
    /// <summary>How far below the canvas's centre the panels sit, leaving the top for the title.</summary>
    public const float CentreDrop = 44f;

    public static SceneObject Build(Scene s, SceneObject canvas, ContentLibrary content, string name, string heading, Vector2 size)
    {
        var panel = SceneKit.UiImage(s, canvas, name, content.Picture("panel"), new Vector2(0.5f, 0.5f), new Vector2(0, -CentreDrop), size);
        MenuTextPrefab.Build(s, panel, "Heading", heading, new Vector2(0, 14), new Vector2(size.X, 30), 22f, MenuTextPrefab.Ink, TextAlignment.Center, bold: true);
        return panel;
    }
}
