namespace Ashgrove.Engine;

/// <summary>One control the immediate-mode GUI drew this frame: where on the screen (pixels from the top left) and what it said.</summary>
public readonly record struct GUIDrawnControl(GUIControlKind Kind, Rect Rect, string Text);
