using System.Numerics;

namespace Varnicle.Game.Phone;

/// <summary>
/// Scrolls the badge rows a row at a time when there are more chapters than the screen holds: only
/// the rows in view are active, placed from the top; the arrows show only when there is somewhere to go.
/// </summary>
public sealed class BadgeScroller : Component
{
    public const float RowHeight = 104f;
    public const float Top = 48f;

    [Wired] private SceneObject[] rows = [];
    private int visibleRows = 3;
    [Wired] private SceneObject? up;
    [Wired] private SceneObject? down;

    public int FirstRow { get; private set; }

    /// <summary>The builder's wiring step: the badge rows from the top, how many fit on the screen, and the two arrows.</summary>
    public void Wire(IReadOnlyList<SceneObject> rows, int visibleRows, SceneObject up, SceneObject down)
    {
        ArgumentNullException.ThrowIfNull(rows);
        this.rows = [.. rows];
        this.visibleRows = Math.Max(1, visibleRows);
        this.up = up;
        this.down = down;
    }

    public void ScrollUp() => Show(FirstRow - 1);

    public void ScrollDown() => Show(FirstRow + 1);

    /// <summary>Rows past the last one holding a shown badge are empty: there is nothing to scroll down to.</summary>
    private int FilledRows()
    {
        for (int i = rows.Length - 1; i >= 0; i--)
        {
            if (rows[i].Children.Any(c => c.ActiveSelf))
            {
                return i + 1;
            }
        }

        return 0;
    }

    public void Show(int firstRow)
    {
        int filled = FilledRows();
        FirstRow = Math.Clamp(firstRow, 0, Math.Max(0, filled - visibleRows));
        for (int i = 0; i < rows.Length; i++)
        {
            int place = i - FirstRow;
            bool inView = place >= 0 && place < visibleRows;
            rows[i].SetActive(inView);
            if (inView && rows[i].GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0, -Top - (place * RowHeight));
            }
        }

        up?.SetActive(FirstRow > 0);
        down?.SetActive(FirstRow + visibleRows < filled);
    }
}
