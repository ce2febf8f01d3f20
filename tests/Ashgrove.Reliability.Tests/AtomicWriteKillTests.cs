using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ashgrove.Shell.Resource;
using Xunit.Abstractions;

namespace Ashgrove.Reliability.Tests;

/// <summary>
/// A process that saves the preferences or the manifest over and over, each version larger, is
/// killed (SIGKILL) at seeded random moments; the file it leaves is always one complete version.
/// ASHGROVE_WRITER_KILLS sets the kills per file (10 by default).
/// </summary>
public class AtomicWriteKillTests
{
    private readonly ITestOutputHelper output;

    public AtomicWriteKillTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Theory]
    [InlineData("prefs", "preferences")]
    [InlineData("fat", "fat")]
    public void A_writer_killed_mid_write_leaves_an_old_or_a_new_complete_file(string writer, string fileName)
    {
        int kills = Env("ASHGROVE_WRITER_KILLS", 10);
        var rng = new Random(Env("ASHGROVE_SEED", 1));
        var dir = Path.Combine(Path.GetTempPath(), "ashgrove-writer-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var versions = new List<int>();
            for (int i = 0; i < kills; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { RepositoryPaths.BenchDll, "fuzz", "--writer", writer, "--dir", dir }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                Assert.Equal("writing", p.StandardOutput.ReadLine());
                Thread.Sleep(20 + rng.Next(400));
                Assert.False(p.HasExited, "the writer stopped by itself");
                p.Kill();
                p.WaitForExit();

                var path = Path.Combine(dir, fileName);
                Assert.True(File.Exists(path), $"kill {i}: no {fileName} at all");
                int version = writer == "prefs" ? PrefsVersion(File.ReadAllText(path)) : ManifestVersion(File.ReadAllText(path));
                Assert.True(version > 0, $"kill {i}: {fileName} is not one complete version");
                versions.Add(version);
            }
            // Each writer removes what killed writers before it left; only the last kill's can remain.
            var leftovers = Directory.GetFiles(dir, "*.tmp").Length;
            Assert.True(leftovers <= 1, $"{leftovers} temporary files of killed writers were left");
            output.WriteLine($"{writer}: {kills} kills, versions left {string.Join(",", versions)}; temporary files left {leftovers}");
            var report = Environment.GetEnvironmentVariable("ASHGROVE_RELIABILITY_REPORT");
            if (!string.IsNullOrEmpty(report)) File.AppendAllText(report, $"writer {writer}: {kills} kills, every file complete (versions {versions.Min()} to {versions.Max()}); temporary files left {leftovers}\n");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Version k holds n = k, the integers k1..kk and the strings s1..sk; anything else is torn.</summary>
    private static int PrefsVersion(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var ints = doc.RootElement.GetProperty("IntPrefs");
        var strs = doc.RootElement.GetProperty("StrPrefs");
        int k = ints.GetProperty("n").GetInt32();
        for (int j = 1; j <= k; j++)
        {
            if (ints.GetProperty("k" + j.ToString(CultureInfo.InvariantCulture)).GetInt32() != j) return -1;
            if (strs.GetProperty("s" + j.ToString(CultureInfo.InvariantCulture)).GetString()!.Length != j % 512) return -1;
        }
        return ints.EnumerateObject().Count() == k + 1 && strs.EnumerateObject().Count() == k ? k : -1;
    }

    /// <summary>Version k lists the loose files f1..fk with checksum and size j.</summary>
    private static int ManifestVersion(string text)
    {
        var info = XFat.XFatInfo.Parse(text)!;
        for (int j = 0; j < info.files.Count; j++)
        {
            var f = info.files[j];
            if (f.name != "f" + (j + 1).ToString(CultureInfo.InvariantCulture) || f.checksum != j + 1 || f.size != j + 1) return -1;
        }
        return info.files.Count;
    }

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
