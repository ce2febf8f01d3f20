namespace Ashgrove.Engine;

/// <summary>Modifier keys held while an immediate-mode GUI event happened.</summary>
[Flags]
public enum EventModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
