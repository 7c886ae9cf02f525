namespace Varnicle.Game.Classmates;

/// <summary>A classmate's identity: the first name used in dialogue and contacts, and the portrait.</summary>
public sealed class Classmate
{
    public string firstName = "";

    public Sprite? icon;
}
