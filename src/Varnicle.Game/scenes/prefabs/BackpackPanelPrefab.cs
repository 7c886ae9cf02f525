using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The backpack panel ("BackpackCanvas"): a row of item buttons ("Item0".."Item4", each with an
/// "Item" picture and its number key) and a back button. Buttons are wired to the backpack manager;
/// which of them show is the manager's business.
/// </summary>
public static class BackpackPanelPrefab
{
    public const string CanvasName = "BackpackCanvas";

    public static SceneObject Build(Scene s, ContentLibrary content, BackpackManager backpack, int slots)
    {
        var canvas = SceneKit.Canvas(s, CanvasName, 20);
        var shade = SceneKit.UiImage(s, canvas, "Shade", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        shade.GetComponent<Image>()!.Color = new Color(0.08f, 0.06f, 0.1f, 0.55f);

        float width = 60 + (slots * 104);
        var panel = SchoolUi.Panel(s, canvas, "Panel", content, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 260));
        SchoolUi.Label(s, panel, "Title", "Backpack", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 34), 24, SchoolUi.Ink).Bold = true;
        SchoolUi.Label(s, panel, "Hint", "Click an item or press its number to use it here.", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(width - 40, 24), 15, SchoolUi.Ink);

        for (int i = 0; i < slots; i++)
        {
            var x = -((slots - 1) * 52f) + (i * 104f);
            var key = Key.Digit1 + i;
            // An empty frame marks each item's place, so a missing item leaves a visible empty slot.
            var slot = SchoolUi.Panel(s, panel, "Slot" + i, content, "panel_dark", new Vector2(0.5f, 0.5f), new Vector2(x, -8), new Vector2(88, 88));
            slot.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.35f);
            SceneObject? self = null;
            var button = SchoolUi.KeyButton(s, panel, "Item" + i, content.Picture("button_normal"), new Vector2(0.5f, 0.5f), new Vector2(x, -8), new Vector2(88, 88), key, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), () => backpack.PressedItemBackpackButton(self!));
            self = button.GameObject;
            var icon = SceneKit.UiImage(s, self, "Item", null, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(56, 56));
            icon.GetComponent<Image>()!.RaycastTarget = false;
            icon.GetComponent<Image>()!.PreserveAspect = true;
            self.Find("Key")!.SetParent(self);
            backpack.itemsButtons.Add(self);
        }

        var back = SchoolUi.KeyButton(s, panel, "Back", content.Picture("button_normal"), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(130, 44), Key.I, "I", backpack.PressedBackBackpackButton);
        SchoolUi.Caption(s, back, "Close", 18, SchoolUi.Ink);
        return canvas;
    }
}
