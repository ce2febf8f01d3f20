namespace Ashgrove.Engine;

/// <summary>The kinds of immediate-mode controls, as the GUI records what it drew.</summary>
public enum GUIControlKind
{
    Label,
    Box,
    Button,
}
