using System.Globalization;

namespace Varnicle.Game.Tasks;

/// <summary>The task panels' named children and the small steps every question kind takes on them.</summary>
internal static class TaskPanel
{
    public static SceneObject? Child(SceneObject? panel, string name) => panel?.Find(name);

    /// <summary>A control's label: the text on its first child (or on itself).</summary>
    public static Text? LabelOf(SceneObject? control)
    {
        if (control is null)
        {
            return null;
        }

        return control.ChildCount > 0 ? control.GetChild(0).GetComponent<Text>() : control.GetComponent<Text>();
    }

    /// <summary>The labels of "Answer1" to "Answer<paramref name="count"/>".</summary>
    public static Text[] Labels(SceneObject? panel, int count)
    {
        var labels = new List<Text>(count);
        for (int i = 1; i <= count; i++)
        {
            if (LabelOf(Child(panel, "Answer" + i)) is { } label)
            {
                labels.Add(label);
            }
        }

        return [.. labels];
    }

    public static InputField? CodeInput(SceneObject? panel) => Child(panel, "InputCode")?.GetComponent<InputField>();

    public static void SetCodeInputUsable(SceneObject? panel, bool usable)
    {
        if (Child(panel, "DoneButton")?.GetComponent<Button>() is { } done)
        {
            done.Interactable = usable;
        }

        if (CodeInput(panel) is { } input)
        {
            input.Interactable = usable;
        }
    }

    public static void EmptyCodeInput(SceneObject? panel)
    {
        if (CodeInput(panel) is { } input)
        {
            input.Text = "";
        }
    }

    /// <summary>The number after a name's prefix ("Gap3" → 3), or -1.</summary>
    public static int NumberAfter(string name, string prefix)
    {
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }
}
