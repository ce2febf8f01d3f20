/*
 * Checks static Java calls against a recording plugin: what they return when the class is missing,
 * which result types they accept, and that handles are released. xUnit builds a new instance for
 * each test, so each one has its own world and disposes it.
 */
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Tests.Platform;

public class AndroidDevToolsTests : IDisposable
{
    private const string Cls = "com.example.Missing";
    private readonly PlatformWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void WithoutAClassHandleNothingIsCalledAndTheAnswerIsEmpty()
    {
        world.Plugin.MissingClasses.Add(Cls);

        AndroidDevTools.CallJavaStatic(Cls, "run");
        Assert.False(AndroidDevTools.CallJavaStatic<bool>(Cls, "flag"));
        Assert.Equal(0, AndroidDevTools.CallJavaStatic<int>(Cls, "count"));
        Assert.Null(AndroidDevTools.CallJavaStatic<string>(Cls, "text"));

        Assert.Empty(world.Plugin.Calls);
        // One error for each of the four calls, each naming the class.
        Assert.Equal(4, world.Errors.Count(e => e.Contains(Cls)));
    }

    [Fact]
    public void ResultsOfAnotherKindAreRefusedAndTheHandleIsStillReleased()
    {
        world.Plugin.Answer(Cls, "count", 7L).Answer(Cls, "text", 5);

        // The plugin answers with a long, which is converted to the requested int.
        Assert.Equal(7, AndroidDevTools.CallJavaStatic<int>(Cls, "count"));
        Assert.Throws<InvalidCastException>(() => AndroidDevTools.CallJavaStatic<string>(Cls, "text"));
        Assert.Throws<NotSupportedException>(() => AndroidDevTools.CallJavaStatic<double>(Cls, "count"));
        // Three calls open only two handles: the unsupported double is refused before a handle is
        // opened, while the failed string cast comes after and must still release its own.
        Assert.Equal(2, world.Plugin.Opened);
        Assert.Equal(2, world.Plugin.Released);
    }
}
