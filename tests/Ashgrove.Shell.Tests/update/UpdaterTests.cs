/*
 * Covers the parts of Updater that can be checked without a download: the speed average, gateway
 * parameter lookup, version parsing, content addresses and local file paths. Most of these methods
 * read static state such as gatewayParams, gatewayProfileParams, NewVersion and the platform, so a
 * test sets that state before it calls them. A HeadlessHost is created first wherever the code
 * needs time, logging or a data folder.
 */
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class UpdaterTests
{
    /// <summary>
    /// The sum is always divided by the ring size, even while slots are still empty: 2 / 10 = 0.2,
    /// then (2 + 1) / 10 = 0.3. Sample 10 lands in slot 0 and replaces the 2, giving (0.5 + 1) / 10
    /// = 0.15.
    /// </summary>
    [Fact]
    public void The_speed_average_counts_every_slot_and_wraps()
    {
        var ring = new float[10];
        Assert.Equal(0.2f, Updater._CalDownloadAverage(0, 10, ring, 2f), 5);
        Assert.Equal(0.3f, Updater._CalDownloadAverage(1, 10, ring, 1f), 5);
        // The 11th sample overwrites slot 0.
        Assert.Equal(0.15f, Updater._CalDownloadAverage(10, 10, ring, 0.5f), 5);
        Assert.Equal([0.5f, 1f, 0, 0, 0, 0, 0, 0, 0, 0], ring);
    }

    /// <summary>
    /// One sample in ten slots shows a tenth of its speed: 5 becomes 0.5 and is shown as 500.0KB/S,
    /// with 1000 kilobytes to the megabyte. The sample of 10 averages exactly 1 and already uses
    /// the megabyte form.
    /// </summary>
    [Theory]
    [InlineData(5f, "500.0KB/S")]
    [InlineData(12f, "1.2MB/S")]
    [InlineData(10f, "1.0MB/S")]
    public void A_speed_sample_averages_over_the_ring_and_shows_kilobytes_below_one_megabyte(float sampleSpeed, string expected)
    {
        using var host = new HeadlessHost();
        host.Step(6, 0.1f);
        // One megabyte-per-second sample worth sampleSpeed in one of ten slots.
        var h = new UpdaterHander { TotalMegabyte = 100, Progress = 0 };
        // Fixes the start of the interval; the step after it supplies the 0.1 seconds that
        // SampleSpeed divides by.
        h.initFileDownloadInfo();
        host.Step(1, 0.1f);
        // Of 100 megabytes this progress is sampleSpeed * 0.1 megabytes, which over 0.1 seconds is
        // sampleSpeed megabytes per second.
        h.Progress = sampleSpeed * 0.1f / 100;

        Updater.SampleSpeed(h);

        Assert.Equal(expected, h.DownloadSpeedFormat);
        Assert.Equal(1, h.AverageCount);
        // Time and amount both move up to the present, so the next sample measures only what
        // arrives after this one.
        Assert.Equal(Time.realtimeSinceStartup, h.LastNodeTime);
        Assert.Equal(100 * h.Progress, h.LastNodeProcess, 5);
    }

    [Fact]
    public void Gateway_parameters_are_read_as_strings_and_failures_give_empty_text()
    {
        using var host = new HeadlessHost();
        // The parameters are not loaded yet: the lookup logs the exception and returns empty text
        // instead of throwing.
        Assert.Equal("", Updater.GetGateWayParam("update_url"));
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("GetGateWayParam failed, cannot find the key: update_url, Exception: ", StringComparison.Ordinal));

        Updater.gatewayParams = JsonNode.Parse("""{ "update_url": "u", "client_ver": 22230 }""");
        Updater.gatewayProfileParams = JsonNode.Parse("""{ "res_url": "http://x/" }""");
        Assert.Equal("u", Updater.GetGateWayParam("update_url"));
        // The key exists but holds a JSON number; only string values are returned, so the result
        // is empty.
        Assert.Equal("", Updater.GetGateWayParam("client_ver"));
        Assert.Equal("", Updater.GetGateWayParam("missing"));
        Assert.Equal("http://x/", Updater.GetGateWayProfileParam("res_url"));
        // Unlike the gateway lookup above, a missing profile key must not add an error to the log.
        int errors = Log.Memory.Entries.Count(e => e.Level == LogLevel.Error);
        Assert.Equal("", Updater.GetGateWayProfileParam("nope"));
        Assert.Equal(errors, Log.Memory.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.False(Updater.HasInner());
    }

    /// <summary>
    /// The code is MainVersion * 10000 + SubVersion, so 2 and 2230 give 22230, and a missing
    /// MainVersion counts as 0. Unknown members are ignored, while a wrong type, a non-object or
    /// broken text gives null. 4294967295 is the largest uint.
    /// </summary>
    public static TheoryData<string, int?, uint> VersionAnswers => new()
    {
        { """{"MainVersion":2,"SubVersion":2230,"FatChecksumGroup":4294967295,"extra":1}""", 22230, 4294967295 },
        { """{"SubVersion":5}""", 5, 0 },
        { """{"MainVersion":"2","SubVersion":2230}""", null, 0 },
        { """[1,2]""", null, 0 },
        { "null", null, 0 },
        { "not json", null, 0 },
    };

    [Theory]
    [MemberData(nameof(VersionAnswers))]
    public void Version_answers_map_by_member_name_or_not_at_all(string text, int? code, uint checksum)
    {
        var v = Updater.ParseVersion(text);
        Assert.Equal(code, v?.GetVersionCode());
        if (v != null)
        {
            Assert.Equal(checksum, v.FatChecksumGroup);
            // A member absent from the answer reads as empty text, not null.
            Assert.Equal("", v.ResRootPublish);
        }
    }

    /// <summary>
    /// A non-empty res_url decides the root, then the inner area, then ResRootPublish with "rv2/"
    /// added. The manifest suffix follows other rules: it is left out for a checksum of 0 and for
    /// the inner area, even when the root came from res_url. The Linux player adds no platform
    /// folder name, which leaves the double slash.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, string, uint, string, string> Roots => new()
    {
        // platform, profile res_url, area, checksum -> root, manifest
        { RuntimePlatform.Android, "", "", 123, "http://pub/rv2/android/", "http://pub/rv2/android/fat.123" },
        { RuntimePlatform.Android, "", "", 0, "http://pub/rv2/android/", "http://pub/rv2/android/fat" },
        { RuntimePlatform.Android, "", "inner", 123, "http://inner/cn/android/", "http://inner/cn/android/fat" },
        { RuntimePlatform.Android, "http://cdn/", "inner", 123, "http://cdn/android/", "http://cdn/android/fat" },
        { RuntimePlatform.Android, "http://cdn/", "", 123, "http://cdn/android/", "http://cdn/android/fat.123" },
        { RuntimePlatform.LinuxPlayer, "", "", 7, "http://pub/rv2//", "http://pub/rv2//fat.7" },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_content_root_and_manifest_name_follow_profile_area_and_platform(RuntimePlatform platform, string resUrl, string area, uint checksum, string root, string manifest)
    {
        using var host = new HeadlessHost();
        Application.platform = platform;
        GameConfig.InnerResRootUrl = "http://inner/cn/";
        Updater.gatewayProfileParams = new JsonObject { ["res_url"] = resUrl };
        Updater.NewVersion = new GameConfig.VersionInfo(2, 2230) { ResRootPublish = "http://pub/", area = area, FatChecksumGroup = checksum };

        Assert.Equal(root, Updater.GetResourceRoot());
        Assert.Equal(manifest, Updater.GetManifestUrl(root));
        Assert.Equal(area == "inner", Updater.HasInner());
    }

    /// <summary>
    /// Packs go to bundle, loose files to files, and scenes directly into the data folder, each
    /// with the checksum appended. 4000000000 does not fit a signed int, so it must be printed
    /// unsigned.
    /// </summary>
    [Fact]
    public void Entry_files_go_to_their_kind_folder_and_names_that_leave_it_are_refused()
    {
        using var host = new HeadlessHost();
        var pack = new XFat.Pack { name = "ui", checksum = 9 };
        var file = new XFat.File { name = "sub/m", checksum = 4000000000 };
        var scene = new XFat.Scene { name = "Lobby", checksum = 1 };

        Assert.Equal(host.DataFolder + "/bundle/ui.9", Updater._GetResPersistentPath(pack));
        Assert.Equal(host.DataFolder + "/files/sub/m.4000000000", Updater._GetResPersistentPath(file));
        // Asking for the path also creates the missing subfolder, so a caller can open the file
        // straight away.
        Assert.True(Directory.Exists(host.DataFolder + "/files/sub"));
        Assert.Equal(host.DataFolder + "/Lobby.1", Updater._GetResPersistentPath(scene));
        // From the files folder this name would resolve to evil.1 in the data folder, one level
        // too high.
        Assert.Throws<InvalidDataException>(() => Updater._GetResPersistentPath(new XFat.File { name = "../evil", checksum = 1 }));
        Assert.False(File.Exists(host.DataFolder + "/evil.1"));
    }
}
