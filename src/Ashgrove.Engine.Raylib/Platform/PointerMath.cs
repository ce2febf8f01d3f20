using System.Numerics;

namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>Window coordinates (origin top-left, y down) to the engine's screen points (origin bottom-left, y up).</summary>
internal static class PointerMath
{
    public static Vector2 ToScreen(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
