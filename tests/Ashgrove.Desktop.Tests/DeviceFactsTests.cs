/*
 * Checks the platform code that turns system texts into device facts, and the profile that stores
 * those facts. The parser tests feed fixed strings to PosixLocale and OsRelease, so they give the
 * same result on any machine. The last two tests compare DesktopDeviceFacts with the real machine:
 * one against its identification file and kernel, the other through a profile that the publisher
 * SDK reads, corrects and writes back.
 */
using System.Text.Json.Nodes;
using Ashgrove.Desktop.Platform;
using Ashgrove.Desktop.Publisher;

namespace Ashgrove.Desktop.Tests;

/// <summary>How the desktop reads its locale and its operating system from the texts the system gives.</summary>
public class DeviceFactsTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ are dropped. A hyphen separates as
    /// well as an underscore, the territory comes back in upper case and may be three digits, and a
    /// bare language gives an empty territory: "pt-br" gives "pt" and "BR".
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en", "US")]
    [InlineData("de_DE@euro", "de", "DE")]
    [InlineData("sr_RS.UTF-8@latin", "sr", "RS")]
    [InlineData("zh_TW.Big5", "zh", "TW")]
    [InlineData("es_419.UTF-8", "es", "419")]
    [InlineData("ast_ES.UTF-8", "ast", "ES")]
    [InlineData("fr", "fr", "")]
    [InlineData("pt-br", "pt", "BR")]
    public void A_locale_name_gives_its_language_and_territory(string locale, string language, string territory)
    {
        Assert.True(PosixLocale.TryParse(locale, out var lang, out var terr));
        Assert.Equal((language, territory), (lang, terr));
    }

    [Theory]
    [InlineData("C")]
    [InlineData("C.UTF-8")]
    [InlineData("POSIX")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("english_United States.1252")]
    [InlineData("en_USA")]
    [InlineData("/usr/share/locale/x")]
    public void The_c_locale_and_other_names_give_no_language_or_region(string? locale)
    {
        Assert.False(PosixLocale.TryParse(locale, out var lang, out var terr));
        // A refused name must leave both outputs empty, not half filled: "en_USA" may not leave
        // "en" behind.
        Assert.Equal(("", ""), (lang, terr));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "en_US.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "en_US.UTF-8", "fr_FR.UTF-8")] // an empty variable counts as unset
    [InlineData(null, null, "en_US.UTF-8", "en_US.UTF-8")]
    [InlineData("C", null, "en_US.UTF-8", "C")] // LC_ALL=C means the C locale, whatever LANG says
    [InlineData(null, null, null, null)]
    public void The_strongest_set_variable_chooses_the_locale(string? lcAll, string? lcMessages, string? lang, string? expected)
    {
        // LC_CTYPE is set in every row as a decoy: in the last row nothing else is set, and the
        // result must still be null.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LC_CTYPE"] = "ja_JP.UTF-8" };
        Assert.Equal(expected, PosixLocale.Current(name => env.GetValueOrDefault(name)));
    }

    private const string Debian = """
        PRETTY_NAME="Debian GNU/Linux 12 (bookworm)"
        NAME="Debian GNU/Linux"
        VERSION_ID="12"
        VERSION="12 (bookworm)"
        VERSION_CODENAME=bookworm
        ID=debian
        HOME_URL="https://www.debian.org/"
        """;

    private const string Arch = """
        # a rolling release names a build, not a version
        NAME='Arch Linux'
        ID=arch
        BUILD_ID=rolling
        ANSI_COLOR="38;2;23;147;209"
        """;

    /// <summary>
    /// Escaped rather than raw, because the carriage returns are part of the case. NAME reads "My
    /// \"Quoted\" \$OS" in the file, and the parser removes the backslashes. The malformed lines
    /// must not stop it from reading the good ones.
    /// </summary>
    private const string Odd = "NAME=\"My \\\"Quoted\\\" \\$OS\"\r\nVERSION_ID=3.1\r\nbroken line\r\n=empty\r\nID=\"unterminated\r\n";

    /// <summary>
    /// VERSION wins over VERSION_ID, and BUILD_ID serves when neither is present. ID stands in for
    /// a missing NAME, and "Linux" for both. The kernel text is trimmed; when null or empty, its
    /// part is left out along with the comma.
    /// </summary>
    [Theory]
    [InlineData(Debian, "6.1.0-18-amd64", "Debian GNU/Linux", "12 (bookworm), Linux 6.1.0-18-amd64")]
    [InlineData(Arch, "6.7.4-arch1-1\n", "Arch Linux", "rolling, Linux 6.7.4-arch1-1")]
    [InlineData(Odd, null, "My \"Quoted\" $OS", "3.1")]
    [InlineData("ID=alpine\nVERSION_ID=3.19.1", "", "alpine", "3.19.1")]
    [InlineData("", "6.1.0", "Linux", "Linux 6.1.0")]
    public void The_identification_file_names_the_system_and_its_version(string text, string? kernel, string name, string version)
    {
        var fields = OsRelease.Parse(text);
        Assert.Equal(name, OsRelease.Name(fields));
        Assert.Equal(version, OsRelease.Version(fields, kernel));
    }

    [Fact]
    public void This_machine_is_named_by_its_own_identification_file()
    {
        var file = OsRelease.Files.FirstOrDefault(File.Exists);
        // Without an identification file, or off Linux, the test passes without checking anything.
        if (file == null || !OperatingSystem.IsLinux()) return;
        var fields = OsRelease.Parse(File.ReadAllText(file));
        Assert.Equal(OsRelease.Name(fields), DesktopDeviceFacts.OSName());
        Assert.Contains("Linux " + File.ReadAllText("/proc/sys/kernel/osrelease").Trim(), DesktopDeviceFacts.OSVersion());
        Assert.NotEqual("Unix", DesktopDeviceFacts.OSName());
    }

    [Fact]
    public void A_profile_written_with_the_runtimes_platform_names_gets_the_machines_facts_and_keeps_edits()
    {
        using var world = new PublisherStandInWorld();
        // The os, os_version and region here are the values to be replaced; app_name and mobile
        // are the edits that must survive.
        world.WritePublisherFile(PublisherFiles.Profile, """
            { "device": { "os": "Unix", "os_version": "Unix 6.1.0.0", "region": "IV", "app_name": "Edited" },
              "account": { "mobile": "13800000000" } }
            """);
        IReadOnlyDictionary<string, object?>? device = null;
        world.Sdk.DeviceInfo.QueryPrivacyInfo(d => device = d, (c, m) => { });
        world.Host.Step();

        Assert.Equal(DesktopDeviceFacts.OSName(), device!["os"]);
        Assert.Equal(DesktopDeviceFacts.OSVersion(), device["os_version"]);
        Assert.Equal(DesktopDeviceFacts.Country(), device.TryGetValue("region", out var r) ? r : ""); // "" is held as nothing
        Assert.Equal("Edited", device["app_name"]);
        // Reading the file back shows that the correction was stored, not only handed to the
        // callback.
        var stored = JsonNode.Parse(File.ReadAllText(world.PublisherFile(PublisherFiles.Profile)))!;
        Assert.Equal(DesktopDeviceFacts.OSName(), (string?)stored["device"]!["os"]);
        Assert.Equal("13800000000", (string?)stored["account"]!["mobile"]);

        // A tester's own values are not facts to correct.
        stored["device"]!["os"] = "Android";
        stored["device"]!["region"] = "CN";
        world.WritePublisherFile(PublisherFiles.Profile, stored.ToJsonString());
        world.Sdk.DeviceInfo.QueryPrivacyInfo(d => device = d, (c, m) => { });
        world.Host.Step();
        // The second callback replaced device, so these values come from the rewritten file.
        Assert.Equal(("Android", "CN"), (device["os"], device["region"]));
    }
}
