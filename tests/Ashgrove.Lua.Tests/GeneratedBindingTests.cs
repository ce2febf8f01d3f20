/*
 * Runs the binding generator into a temporary directory and compares each file it writes with the
 * one at the same relative path under the repository root.
 */
using Ashgrove.BindingGen;

namespace Ashgrove.Lua.Tests;

/// <summary>The checked-in per-arity binding code is what the generator writes today.</summary>
public sealed class GeneratedBindingTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("ashgrove-bindinggen-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void CheckedInFilesMatchAFreshRun()
    {
        string root = BindingFiles.FindRoot(AppContext.BaseDirectory);
        IReadOnlyList<string> written = BindingFiles.Write(_temp);
        // With no files written the loop would find nothing stale and the test would pass without
        // comparing anything.
        Assert.NotEmpty(written);
        var stale = new List<string>();
        foreach (string path in written)
        {
            string relative = Path.GetRelativePath(_temp, path);
            string checkedIn = Path.Combine(root, relative);
            // A missing file counts as stale, just like one whose text differs.
            if (!File.Exists(checkedIn) || File.ReadAllText(checkedIn) != File.ReadAllText(path)) stale.Add(relative);
        }
        Assert.True(stale.Count == 0,
            $"generated binding code is out of date ({string.Join(", ", stale)}); run `dotnet run --project tools/Ashgrove.BindingGen`");
    }
}
