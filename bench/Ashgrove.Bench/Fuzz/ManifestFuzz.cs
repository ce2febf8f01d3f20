/*
 * Feeds generated manifest texts to XFatInfo.Parse and checks both how it refuses and what it
 * accepts. For each input Run draws a text from the Mutator and parses it; a JsonException or a
 * null result ends that input without a failure. An accepted manifest then goes through the path
 * check in Inside, a write-and-read round trip and a diff against the shared XFat instance. Broken
 * rules are collected in the report, so one bad input does not stop the run.
 */
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// The manifest reader on random and mutated manifests. Rules: a text either reads or fails with
/// the reader's own error (never another exception); what reads names no file outside its store
/// folder, writes back to a text that reads the same, and can be compared with the table.
/// </summary>
public static class ManifestFuzz
{
    private static readonly string[] Valid =
    [
        """{"packs":[{"checksum":4000000000,"name":"ui","location":1,"cacheType":2,"compressionType":0,"size":163,"files":["ui/panel.txt"],"dependencies":["base"]}],"files":[{"checksum":7,"name":"a5101e70e5a075abab1c08c7a6c39612","location":2,"cacheType":0,"compressionType":0,"size":14}],"scenes":[{"checksum":1,"name":"Launch","location":0,"cacheType":0,"compressionType":0,"size":0,"bundle":"ui"}]}""",
        """{"packs":[],"files":[],"scenes":[]}""",
        """{"files":[{"name":"cfg.json","checksum":7}],"extra":{"x":[1,2]}}""",
        "null",
    ];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("manifest");
        var m = new Mutator(seed);
        using var host = new HeadlessHost(FuzzFolders.New("manifest"));
        // The closing slash makes the prefix test respect folder borders: without it,
        // "/d/packs2/x" would pass as being inside "/d/packs".
        var packFolder = Path.GetFullPath(XFat.PackDataPath) + "/";
        var fileFolder = Path.GetFullPath(XFat.FileDataPath) + "/";
        for (int i = 0; i < count; i++)
        {
            var text = m.Input(Valid);
            report.Tried();
            XFat.XFatInfo? info;
            try
            {
                info = XFat.XFatInfo.Parse(text);
            }
            catch (JsonException)
            {
                continue;
            }
            catch (Exception e)
            {
                report.Fail(text, "the reader threw " + e.GetType().Name + ": " + e.Message);
                continue;
            }
            if (info == null) continue;
            try
            {
                foreach (var p in info.packs) Inside(report, text, packFolder, XFat.GetStoredFilePath(XFat.PackDataPath, p));
                foreach (var f in info.files) Inside(report, text, fileFolder, XFat.GetStoredFilePath(XFat.FileDataPath, f));
                // Two written forms are compared, not the input with its rewrite, because spacing
                // or unknown members in the input may be lost without breaking the rule.
                var again = XFat.XFatInfo.Parse(info.ToJson());
                if (again == null || again.ToJson() != info.ToJson()) report.Fail(text, "writing and reading again changed the manifest");
                XFat.Instance.GenerateFatDiff(info);
            }
            catch (Exception e)
            {
                report.Fail(text, "a manifest that reads broke a later step: " + e.GetType().Name + ": " + e.Message);
            }
        }
        return report;
    }

    private static void Inside(FuzzReport report, string text, string folder, string stored)
    {
        // GetFullPath resolves ".." first, so a stored path such as "/d/packs/../x" becomes "/d/x"
        // and fails the prefix test.
        if (!Path.GetFullPath(stored).StartsWith(folder, StringComparison.Ordinal)) report.Fail(text, $"the stored file {stored} is outside {folder}");
    }
}
