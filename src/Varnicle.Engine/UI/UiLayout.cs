using System.Numerics;

namespace Varnicle.Engine.UI;

/// <summary>
/// The layout pass of a scene's UI: root canvases in drawing order, every drawn UI object with its
/// canvas rectangle in drawing order, and the top-most hit test over them. It also keeps labels'
/// wrap widths in step with their rectangles.
/// </summary>
internal sealed class UiLayout
{
    private readonly Scene scene;
    private readonly List<Canvas> allCanvases = [];
    private readonly List<Canvas> roots = [];
    private readonly List<Canvas> sorting = [];
    private readonly List<UiNode> nodes = [];
    private int partsVersion = 1;

    public UiLayout(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Root canvases, lowest sort order first, then in creation order.</summary>
    public List<Canvas> Roots => roots;

    public List<UiNode> Nodes => nodes;

    public void ComponentAdded(Component c)
    {
        partsVersion++;
        if (c is Canvas canvas)
        {
            allCanvases.Add(canvas);
        }
    }

    public void ComponentRemoved(Component c)
    {
        partsVersion++;
        if (c is Canvas canvas)
        {
            allCanvases.Remove(canvas);
        }
    }

    /// <summary>
    /// Sorts the root canvases again (sort orders and parents can change at any time). The list is
    /// only rewritten when the order really changed, so a caller walking it is not disturbed.
    /// </summary>
    public void RefreshRoots()
    {
        sorting.Clear();
        foreach (var canvas in allCanvases)
        {
            if (canvas.Removed || !canvas.IsRoot)
            {
                continue;
            }

            // Insertion keeps creation order among equal sort orders.
            int at = sorting.Count;
            while (at > 0 && sorting[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            sorting.Insert(at, canvas);
        }

        if (!SameOrder(sorting, roots))
        {
            roots.Clear();
            roots.AddRange(sorting);
        }
    }

    private static bool SameOrder(List<Canvas> a, List<Canvas> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Walks every drawn canvas and records its objects in drawing order.</summary>
    public void Update()
    {
        RefreshRoots();
        nodes.Clear();
        var screen = scene.Services.Screen;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            if (!(scale > 0f) || float.IsInfinity(scale))
            {
                continue;
            }

            var full = new Rect2(0, 0, screen.Width / scale, screen.Height / scale);
            Visit(canvas.GameObject, full, true, true, canvas, scale, 1f, true);
        }
    }

    private void Visit(SceneObject obj, Rect2 parentRect, bool parentHasRect, bool isRoot, Canvas canvas, float scale, float alpha, bool blocks)
    {
        var rt = obj.GetComponent<RectTransform>();
        Canvas? ownCanvas;
        CanvasGroup? group;
        if (rt is not null)
        {
            rt.RefreshParts(partsVersion);
            ownCanvas = rt.PartCanvas;
            group = rt.PartGroup;
        }
        else
        {
            ownCanvas = obj.GetComponent<Canvas>();
            group = obj.GetComponent<CanvasGroup>();
        }

        if (!isRoot && ownCanvas is { Enabled: false })
        {
            return;
        }

        if (group is not null)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
        }

        var rect = parentRect;
        if (rt is not null)
        {
            // The same placement rules as RectTransform.CanvasRect, one level at a time.
            if (!isRoot)
            {
                if (parentHasRect)
                {
                    var local = rt.LocalRect(new Vector2(parentRect.Width, parentRect.Height));
                    rect = new Rect2(parentRect.MinX + local.MinX, parentRect.MinY + local.MinY, parentRect.MinX + local.MaxX, parentRect.MinY + local.MaxY);
                }
                else
                {
                    rect = rt.LocalRect(Vector2.Zero);
                }
            }

            var image = rt.PartImage;
            bool target = image is not null
                ? image.Enabled && image.Visible && image.RaycastTarget
                : rt.PartButton is { Enabled: true } || rt.PartField is { Enabled: true };
            nodes.Add(new UiNode(obj, rect, canvas, scale, alpha, blocks, target));

            if (rt.PartText is { } text)
            {
                if (text.WrapToRect)
                {
                    text.WrapWidth = Math.Max(0f, rect.Width);
                }

                // The player's text size grows every text as far as its box allows.
                text.GrowWithin(scene.Services.UiScale, new Vector2(rect.Width, rect.Height));
            }
        }

        int count = obj.ChildCount;
        for (int i = 0; i < count && i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, rect, rt is not null, false, canvas, scale, alpha, blocks);
            }
        }
    }

    /// <summary>The top-most object under a window pixel (top-left origin) that catches the pointer.</summary>
    public SceneObject? HitTest(Vector2 windowPixel)
    {
        float height = scene.Services.Screen.Height;
        var screenPoint = new Vector2(windowPixel.X, height - windowPixel.Y);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.IsRaycastTarget || !node.BlocksRaycasts)
            {
                continue;
            }

            if (node.CanvasRect.Contains(screenPoint / node.ScaleFactor) && node.Object.ActiveInHierarchy)
            {
                return node.Object;
            }
        }

        return null;
    }
}
