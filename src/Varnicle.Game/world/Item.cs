namespace Varnicle.Game.World;

/// <summary>
/// One thing the player can carry: its name (the backpack's key, compared exactly, and the word the
/// player says when finding it) and the picture on its backpack button. Authored with the scene.
/// </summary>
public sealed class Item
{
    public string name = "";

    public Sprite? icon;
}
