using System.Numerics;

namespace Varnicle.Engine.Rendering;

/// <summary>
/// A text label with rich colour tags (&lt;color=#RRGGBB&gt; and &lt;color=#RRGGBBAA&gt;), optional wrapping,
/// immediate layout and a measured size. In the world its sizes are world units; on a canvas
/// (with a rect transform) they are canvas units and the wrap width is the rect's width.
/// </summary>
public sealed class Text : Component
{
    private readonly TextLayout layout = new();
    private char[] buffer = new char[32];
    private int length;
    private string? content = "";
    private bool dirty = true;
    private Color color = Color.White;
    private float fontSize = 24f;
    private float wrapWidth;
    private bool richText = true;
    private bool monospace;
    private float growBy = 1f;
    private Vector2 box;
    private float shownScale = 1f;

    /// <summary>The text, with any colour tags.</summary>
    public string Content
    {
        get => content ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (!ReferenceEquals(value, content))
            {
                // An unchanged text keeps its layout; either way the string is the label's text now.
                SetContent(value);
                content = value;
            }
        }
    }

    /// <summary>The text as characters, without making a string of it.</summary>
    public ReadOnlySpan<char> ContentSpan => buffer.AsSpan(0, length);

    /// <summary>
    /// Sets the text to the parts joined, reusing the label's own buffer: text typed out letter by
    /// letter changes every few frames and should not make garbage each time.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> a, ReadOnlySpan<char> b = default, ReadOnlySpan<char> c = default, ReadOnlySpan<char> d = default)
    {
        int n = a.Length + b.Length + c.Length + d.Length;
        if (n == length)
        {
            var current = ContentSpan;
            if (current[..a.Length].SequenceEqual(a)
                && current.Slice(a.Length, b.Length).SequenceEqual(b)
                && current.Slice(a.Length + b.Length, c.Length).SequenceEqual(c)
                && current[(a.Length + b.Length + c.Length)..].SequenceEqual(d))
            {
                return;
            }
        }

        Store(a, b, c, d);
    }

    private void Store(ReadOnlySpan<char> a, ReadOnlySpan<char> b, ReadOnlySpan<char> c, ReadOnlySpan<char> d)
    {
        int n = a.Length + b.Length + c.Length + d.Length;
        if (buffer.Length < n)
        {
            buffer = new char[Math.Max(n, buffer.Length * 2)];
        }

        a.CopyTo(buffer);
        b.CopyTo(buffer.AsSpan(a.Length));
        c.CopyTo(buffer.AsSpan(a.Length + b.Length));
        d.CopyTo(buffer.AsSpan(a.Length + b.Length + c.Length));
        length = n;
        content = null;
        dirty = true;
    }

    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, value);
    }

    /// <summary>Lines break at spaces to fit this width; 0 means no wrapping.</summary>
    public float WrapWidth
    {
        get => wrapWidth;
        set => Change(ref wrapWidth, value);
    }

    /// <summary>On a canvas, wrap at the rect's width.</summary>
    public bool WrapToRect { get; set; } = true;

    public bool RichText
    {
        get => richText;
        set => Change(ref richText, value);
    }

    /// <summary>Drawn with the monospaced (code) font.</summary>
    public bool Monospace
    {
        get => monospace;
        set => Change(ref monospace, value);
    }

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Drawing switched off while the object stays active.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Higher orders draw on top (world text only).</summary>
    public int SortingOrder { get; set; } = 100;

    /// <summary>
    /// The size the text is laid out and drawn at: <see cref="FontSize"/>, grown by the interface's text
    /// size on a canvas as far as the text still fits its box (never smaller than <see cref="FontSize"/>).
    /// </summary>
    public float ShownFontSize
    {
        get
        {
            EnsureLayout();
            return fontSize * shownScale;
        }
    }

    /// <summary>
    /// Grows the text by up to <paramref name="factor"/> (the player's text size), as far as it still fits a
    /// box of <paramref name="size"/>; the UI layout sets it for every text on a canvas.
    /// </summary>
    public void GrowWithin(float factor, Vector2 size)
    {
        Change(ref growBy, float.IsFinite(factor) ? Math.Max(1f, factor) : 1f);
        Change(ref box, size);
    }

    /// <summary>Lays the text out now, so its size can be read at once.</summary>
    public void ForceMeshUpdate()
    {
        dirty = true;
        EnsureLayout();
    }

    /// <summary>The current layout (laid out first if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>The laid-out size (widest line, all lines), counting every character, visible or not.</summary>
    public Vector2 RenderedSize
    {
        get
        {
            EnsureLayout();
            return new Vector2(layout.Width, layout.Height);
        }
    }

    /// <summary>The text without tags.</summary>
    public string PlainText => Layout.PlainText;

    /// <summary>Sets a layout setting; a new value means the text is laid out again before it is next read.</summary>
    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    private const float GrowStep = 0.05f;

    private void EnsureLayout()
    {
        if (!dirty)
        {
            return;
        }

        dirty = false;

        // The largest size up to the grown one, in small steps down, at which the text fits its box.
        float scale = growBy;
        while (true)
        {
            layout.Build(ContentSpan, color, richText, fontSize * scale, wrapWidth, monospace, Services.TextMeasurer);
            bool fits = layout.Width <= box.X + 0.5f && layout.Height <= box.Y + 0.5f;
            if (scale <= 1f || fits)
            {
                break;
            }

            scale = Math.Max(1f, scale - GrowStep);
        }

        shownScale = scale;
    }
}
