namespace Ashgrove.Engine.Raylib;

/// <summary>No window could be opened (no display, or no OpenGL 3.3 context).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
