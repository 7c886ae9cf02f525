namespace Varnicle.Engine.UI;

/// <summary>The pointer events the UI delivers to handler components.</summary>
internal enum PointerEventKind
{
    Down,
    Up,
    Enter,
    Exit,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
}
