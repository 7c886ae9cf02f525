using System.Numerics;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>Small authoring helpers for the window tests' scenes.</summary>
public static class SceneBits
{
    public static Camera Camera(Scene s, float orthographicSize, Vector2 at)
    {
        var o = s.CreateObject("Main Camera");
        o.LocalPosition = new Vector3(at, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.BackgroundColor = Palette.ToEngine(Palette.Background);
        return camera;
    }

    public static SpriteRenderer Box(Scene s, string name, Sprite sprite, Vector2 at, Vector2 size, int order = 0)
    {
        var o = s.CreateObject(name);
        o.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.SortingOrder = order;
        return r;
    }

    public static SceneObject Canvas(Scene s)
    {
        var o = s.CreateObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    /// <summary>A UI object placed by its bottom-left corner from the canvas's bottom-left corner.</summary>
    public static SceneObject Ui(Scene s, SceneObject parent, string name, Vector2 corner, Vector2 size)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, corner, size);
        return o;
    }

    /// <summary>A UI object placed by its top-right corner from the canvas's top-right corner.</summary>
    public static SceneObject UiTopRight(Scene s, SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.One, Vector2.One, offset, size);
        return o;
    }
}
