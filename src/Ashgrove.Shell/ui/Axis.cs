namespace Ashgrove.Shell.UI;

/// <summary>The direction a grid list fills first; there is no zero value.</summary>
public enum Axis
{
    Horizontal = 1,
    Vertical = 2,
}
