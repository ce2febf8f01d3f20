/*
 * Checks that Lua scripts can compare the device language with the SystemLanguage names and read
 * it as a number, while a script's attempt to write it fails and leaves the value alone.
 */
using Ashgrove.Engine;

namespace Ashgrove.Shell.Tests.Script.Engine;

public class SystemLanguageScriptTests
{
    [Fact]
    public void A_script_compares_the_system_language_with_the_named_values()
    {
        using var world = new ScriptWorld();
        Application.systemLanguage = SystemLanguage.ChineseSimplified;
        world.Run("""
            chinese = Application.systemLanguage == SystemLanguage.ChineseSimplified
            value = Application.systemLanguage
            unknown = SystemLanguage.Unknown
            ok, err = pcall(function() Application.systemLanguage = SystemLanguage.English end)
            """);

        Assert.Empty(world.Errors);
        Assert.True(world.Global<bool>("chinese"));
        Assert.Equal((long)SystemLanguage.ChineseSimplified, world.Global<long>("value"));
        Assert.Equal(42L, world.Global<long>("unknown"));
        // Scripts read the device's language; only the host sets it.
        Assert.False(world.Global<bool>("ok"));
        // The failed assignment ran inside pcall, so it adds nothing to world.Errors and the
        // language set by the host is still in place.
        Assert.Equal(SystemLanguage.ChineseSimplified, Application.systemLanguage);
    }
}
