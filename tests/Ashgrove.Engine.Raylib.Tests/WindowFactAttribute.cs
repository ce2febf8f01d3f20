namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>A test that needs a real window; skipped, with the reason, only where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProbe.MissingReason is { } reason) Skip = reason;
    }
}
