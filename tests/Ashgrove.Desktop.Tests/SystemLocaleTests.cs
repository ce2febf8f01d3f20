/*
 * Starts the desktop program once per row with the row's locale variables, lets the privacy demo
 * run for three frames, and then reads from the program's log which language and region it
 * reported.
 */
using System.Text.RegularExpressions;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Tests;

/// <summary>The program's language and region come from the locale variables it is started with.</summary>
public class SystemLocaleTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, SystemLanguage.German, "DE", "de")]
    [InlineData("en_US.UTF-8", "zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "TW", "zh")] // LC_ALL wins
    [InlineData("pt_BR.UTF-8", "", SystemLanguage.Portuguese, "BR", "pt")] // an empty LC_ALL does not
    [InlineData("C.UTF-8", null, SystemLanguage.Unknown, "", "")]
    public void The_demo_reads_the_language_and_region_of_its_environment(string lang, string? lcAll, SystemLanguage language, string country, string code)
    {
        using var data = new DesktopProcess();
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = null };

        var (exit, output) = data.RunWith(env, "--headless", "--platform", "android", "--scene", "PrivacyDemo", "--frames", "3");

        Assert.True(exit == 0, output);
        // The line end is part of the pattern: without it, an expected 4 would also be satisfied
        // by a logged 41.
        Assert.Matches(new Regex($"privacy: system language {(int)language}\r?\n"), data.LogText);
        // In the C.UTF-8 row both values are empty, so the expected line has nothing after
        // "country" or "language" but the spaces.
        Assert.Contains($"privacy: country {country} language {code}\n", data.LogText.Replace("\r\n", "\n"));
    }
}
