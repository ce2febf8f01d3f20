namespace Ashgrove.Desktop.Tests;

/// <summary>A test that runs the game in a window through xvfb-run: skipped, with the reason, when that is missing.</summary>
internal sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameRun.WindowUnavailable is { } reason) Skip = reason;
    }
}
