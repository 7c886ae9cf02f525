namespace Varnicle.Engine.UI;

/// <summary>
/// Moves the keyboard focus among a set of controls laid out in rows with the arrow keys, while one of
/// them has it: Left and Right to the previous and next control of the row (round at its ends), Up and
/// Down to the row above or below, onto the control nearest the same place in it. Controls that cannot
/// take the focus now (hidden, switched off, not navigable) are passed over.
/// </summary>
public sealed class ArrowKeyNavigation : Component
{
    /// <summary>The controls, row by row from the top, each row from the left.</summary>
    public List<SceneObject[]> rows = [];

    protected internal override void Update()
    {
        if (Scene.Ui.Focused is not { } focused || !Find(focused, out int row, out int column))
        {
            return;
        }

        SceneObject? next = null;
        if (Input.GetKeyDown(Key.Right))
        {
            next = AlongRow(row, column, +1);
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            next = AlongRow(row, column, -1);
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            next = AcrossRows(row, column, +1);
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            next = AcrossRows(row, column, -1);
        }

        if (next is not null && !ReferenceEquals(next, focused))
        {
            Scene.Ui.SetFocus(next);
        }
    }

    private bool Find(SceneObject focused, out int row, out int column)
    {
        for (row = 0; row < rows.Count; row++)
        {
            column = Array.IndexOf(rows[row], focused);
            if (column >= 0)
            {
                return true;
            }
        }

        column = -1;
        return false;
    }

    private SceneObject? AlongRow(int row, int column, int step)
    {
        var members = rows[row];
        for (int i = 1; i < members.Length; i++)
        {
            var candidate = members[(((column + (step * i)) % members.Length) + members.Length) % members.Length];
            if (Scene.Ui.IsNavigable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private SceneObject? AcrossRows(int row, int column, int step)
    {
        for (int r = row + step; r >= 0 && r < rows.Count; r += step)
        {
            // The nearest usable control to the same column, looking out to both sides.
            var members = rows[r];
            int start = Math.Min(column, members.Length - 1);
            for (int distance = 0; distance < members.Length; distance++)
            {
                foreach (int c in new[] { start + distance, start - distance })
                {
                    if (c >= 0 && c < members.Length && Scene.Ui.IsNavigable(members[c]))
                    {
                        return members[c];
                    }
                }
            }
        }

        return null;
    }
}
