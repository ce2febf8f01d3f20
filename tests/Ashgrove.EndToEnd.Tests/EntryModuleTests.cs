/*
 * Runs the real auto_update.lua in a LuaServer against a served release and judges the run by its
 * log lines and the recorded version. Built-in content, the published release and the server must
 * be ready before main() starts the update, which the test then steps until Updater stops running.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>The game's own entry module drives a real update run.</summary>
public class EntryModuleTests
{
    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) return Path.Combine(dir.FullName, relative);
        }
        throw new FileNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public async Task auto_update_reports_each_stage_with_progress_and_installs_the_new_content()
    {
        await using var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        world.Publish(world.Source(Sources.Next), "2.22.30");
        await world.StartServerAsync();
        using var lua = new LuaServer();
        // The entry module's own modules (its screen) come from the content source.
        lua.SetLoader((string fn, ref string _) =>
        {
            // Dots in a module name become folders, so "a.b" is read from content/scripts/a/b.lua;
            // a module without a file yields null.
            var path = RepositoryFile("content/scripts/" + fn.Replace('.', '/') + ".lua");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        });
        lua.Start(null, null);
        UpdaterLua.Register(lua.State);
        UpdaterHanderLua.Register(lua.State);
        Updater.SetUpdaterHander(null);

        lua.State.DoString(File.ReadAllText(RepositoryFile("content/scripts/auto_update.lua")), "auto_update");
        lua.State.DoString("main()", "boot");
        Assert.True(world.StepUntil(() => !Updater.IsRunning));

        var lines = Log.Memory.Messages.Where(m => m.StartsWith("auto_update: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("auto_update: LocalVersion 0.00", lines.First(l => l.StartsWith("auto_update: LocalVersion", StringComparison.Ordinal)));
        Assert.Contains("auto_update: FetchManifest 0.50", lines);
        // The \1 repeats the captured count, so 512/512 bytes matches and 511/512 does not.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^auto_update: DownloadRes 1\.00 (\d+)/\1 bytes"));
        int finish = lines.IndexOf("auto_update: Finish 0.00");
        // A missing Finish line gives -1, which is never greater than the other index, so it fails
        // here too.
        Assert.True(finish > lines.FindIndex(l => l.StartsWith("auto_update: DownloadRes 1.00", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.Equal(22230, world.LocalVersionRecord);
    }
}
