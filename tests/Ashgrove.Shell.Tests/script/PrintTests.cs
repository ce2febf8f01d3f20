/*
 * Checks that a script's print reaches the engine log at Info level, with arguments joined by tabs
 * and an empty entry for a call without arguments.
 */
using Ashgrove.Engine;

namespace Ashgrove.Shell.Tests.Script;

public class PrintTests
{
    [Fact]
    public void PrintWritesItsArgumentsToTheEngineLog()
    {
        using var world = new ScriptWorld();
        world.Run("print('a', 1, nil, true) print() print(2.5)");
        Assert.True(Log.Memory.Contains(LogLevel.Info, "a\t1\tnil\ttrue"));
        Assert.True(Log.Memory.Contains(LogLevel.Info, ""));
        Assert.True(Log.Memory.Contains(LogLevel.Info, "2.5"));
    }
}
