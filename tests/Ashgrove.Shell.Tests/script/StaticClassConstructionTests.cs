namespace Ashgrove.Shell.Tests.Script;

/// <summary>
/// Classes that are static here but that scripts may construct: the call answers the class
/// itself, so members reached through the "instance" are the class's statics.
/// </summary>
public class StaticClassConstructionTests
{
    [Theory]
    [InlineData("Updater")]
    [InlineData("GamePrefs")]
    [InlineData("ChannelDefines")]
    [InlineData("GameSDK")]
    [InlineData("SDKAccount")]
    [InlineData("VelmoraSDK_SignInWithApple")]
    public void CallingTheClassAnswersTheClassItself(string name)
    {
        using var world = new ScriptWorld();
        world.Run($"made = {name}(); same = rawequal(made, {name})");
        Assert.True(world.Global<bool>("same"));
    }

    [Fact]
    public void TheInstanceReachesTheStatics()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local prefs = GamePrefs()
            prefs.SetInt("made_by_call", 7)
            answer = GamePrefs.GetInt("made_by_call", 0)
            timeout = Updater().httpTimeout
            """);
        Assert.Equal(7, world.Global<int>("answer"));
        Assert.Equal(10, world.Global<int>("timeout"));
    }
}
