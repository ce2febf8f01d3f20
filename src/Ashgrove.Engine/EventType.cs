namespace Ashgrove.Engine;

/// <summary>What an immediate-mode GUI event is; a control that handles one turns it into <see cref="Used"/>.</summary>
public enum EventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseMove = 2,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,
    Repaint = 7,
    Layout = 8,
    Ignore = 11,
    Used = 12,
}
