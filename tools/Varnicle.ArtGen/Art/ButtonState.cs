/*
 * Lists the three states a button can have: normal, hover, pressed.
 */
namespace Varnicle.ArtGen.Art;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
}
