namespace Varnicle.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,
    Password,
    IntegerNumber,
    Email,
}
