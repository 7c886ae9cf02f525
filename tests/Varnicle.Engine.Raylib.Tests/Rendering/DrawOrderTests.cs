/*
 * Checks the arithmetic behind drawing without opening a window: the order of world items, scale
 * inherited from a parent, scaling of UI about a pivot, and colours as bytes. The expected values
 * are exact, so a change in rounding or in the order of transforms shows here.
 */
using System.Numerics;

namespace Varnicle.Engine.Raylib.Tests.Rendering;

public sealed class DrawOrderTests
{
    [Fact]
    public void The_world_draws_by_sorting_order_then_from_the_top_of_the_screen_down_then_in_scene_order()
    {
        var items = new List<WorldItem>
        {
            Item(order: 1, y: 5f, seq: 1),
            Item(order: 0, y: 1f, seq: 2),
            Item(order: 0, y: 3f, seq: 3),
            Item(order: 0, y: 3f, seq: 4),
            Item(order: -2, y: -9f, seq: 5),
        };

        // List.Sort is not stable, so the two items at order 0 and y 3 keep their scene order only
        // because the comparison ends with the sequence.
        items.Sort(WorldItemOrder.Comparison);

        Assert.Equal([5, 3, 4, 2, 1], items.Select(i => i.Sequence));
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_itself()
    {
        var host = new HeadlessHost();
        SceneObject? child = null;
        host.Load("T", s =>
        {
            var parent = s.CreateObject("Bubble");
            parent.LocalPosition = new Vector3(2, 3, 0);
            parent.LocalScale = new Vector2(0.5f, 0.5f);
            child = s.CreateObject("Text", parent);
            child.LocalPosition = new Vector3(0, 1, 0);
            child.LocalScale = new Vector2(2, 1);
        });

        DrawTransform.Resolve(child!, out var position, out var scale);

        // The child's offset is scaled before the parent's position is added: 3 + 1 × 0.5 = 3.5.
        Assert.Equal(new Vector2(2, 3.5f), position);
        Assert.Equal(new Vector2(1, 0.5f), scale);
    }

    [Fact]
    public void A_ui_subtree_scales_about_its_pivot()
    {
        var t = UiTransform.Identity.ScaledAbout(new Vector2(100, 50), new Vector2(2, 2));

        Assert.Equal(new Vector2(100, 50), t.Apply(new Vector2(100, 50)));
        Assert.Equal(new Vector2(120, 70), t.Apply(new Vector2(110, 60)));

        // Nested: the inner scaling happens inside the outer one.
        var nested = t.ScaledAbout(new Vector2(110, 60), new Vector2(0.5f, 0.5f));
        Assert.Equal(t.Apply(new Vector2(110, 60)), nested.Apply(new Vector2(110, 60)));
        // The inner scaling takes (120, 70) halfway to its pivot, (115, 65); the outer one then
        // gives (130, 80).
        Assert.Equal(t.Apply(new Vector2(115, 65)), nested.Apply(new Vector2(120, 70)));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 1f, 255, 128, 0, 255)]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 255, 255, 255, 128)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, 0.5f, 51, 102, 153, 64)]
    [InlineData(2f, -1f, float.NaN, 1f, 1f, 255, 0, 0, 255)]
    public void Colours_become_bytes_with_the_opacity_multiplied_in(float r, float g, float b, float a, float alpha, byte er, byte eg, byte eb, byte ea)
    {
        // Opacity touches alpha only: 0.5 × 0.5 × 255 = 63.75 becomes 64. Values outside 0 to 1
        // are clamped, and NaN becomes 0.
        var c = DrawColor.From(new Color(r, g, b, a), alpha);
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// The first argument is null, so the comparison must not look at it.
    /// </summary>
    private static WorldItem Item(int order, float y, int seq) => new(null!, order, new Vector2(0, y), Vector2.One, seq);
}
