/*
 * Checks how LuaFilePicker turns a module name into stored bytes: the name becomes an index key,
 * the entry says which folder holds the file, and Load returns its content or null. AddModule
 * stores a file and its index entry, and returns the stored path so that a test can shadow or
 * delete the file. The last test follows the same route from a script's require.
 */
using System.Diagnostics;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Script;

public class LuaFilePickerTests
{
    [Fact]
    public void DottedAndSlashedNamesFindTheSameEntry()
    {
        using var world = new ScriptWorld();
        world.AddModule("ui/main", "return 1");

        // Dots and slashes both become a plus sign before hashing, so a.b/c has the key of
        // "a+b+c".
        Assert.Equal(GUtility.Md5Sum("ui+main"), LuaFilePicker.IndexKey("ui.main"));
        Assert.Equal(LuaFilePicker.IndexKey("ui.main"), LuaFilePicker.IndexKey("ui/main"));
        Assert.Equal(GUtility.Md5Sum("a+b+c"), LuaFilePicker.IndexKey("a.b/c"));
        Assert.Equal("return 1", Encoding.UTF8.GetString(LuaFilePicker.Load("ui.main")!));
        Assert.Equal("return 1", Encoding.UTF8.GetString(LuaFilePicker.Load("ui/main")!));
        Assert.Null(LuaFilePicker.Load("ui.other"));
        Assert.Null(LuaFilePicker.Load(""));
    }

    [Fact]
    public void StreamingEntriesReadTheStreamingFolderEvenWhenTheDataFolderHasTheSameFile()
    {
        using var world = new ScriptWorld();
        var streamingPath = world.AddModule("game.rules", "return 'streaming'", XFat.Location.Streaming);
        // The data folder gets a file of the same stored name but other content, so the loaded
        // text tells which folder was read.
        ScriptWorld.WriteStored(world.Content.Data, Path.GetFileName(streamingPath), Encoding.UTF8.GetBytes("return 'data'"));

        Assert.Equal("return 'streaming'", Encoding.UTF8.GetString(LuaFilePicker.Load("game.rules")!));
        Assert.Equal(Application.streamingAssetsPath.Replace('\\', '/') + "/files", LuaFilePicker.streamBasePath);
    }

    [Fact]
    public void DataEntryWhoseFileWasDeletedYieldsNothing()
    {
        using var world = new ScriptWorld();
        var path = world.AddModule("game.gone", "return 1", XFat.Location.Data);
        Assert.NotNull(LuaFilePicker.Load("game.gone"));

        // The index entry stays while its file goes, so Load must give null instead of throwing.
        File.Delete(path);

        Assert.Null(LuaFilePicker.Load("game.gone"));
    }

    [Fact]
    public void PrecompiledChunksLoadThroughTheLoader()
    {
        using var world = new ScriptWorld();
        var source = Path.Combine(world.Content.Data, "lib.lua");
        var output = Path.Combine(world.Content.Data, "lib.luac");
        File.WriteAllText(source, "local M = {} function M.twice(x) return x * 2 end return M");
        // Needs luac5.3 on the search path; without it Process.Start throws and the test fails.
        // The compiled bytes are then stored like any module, and require must accept them in
        // place of source text.
        using (var luac = Process.Start(new ProcessStartInfo("luac5.3", $"-o \"{output}\" \"{source}\"") { UseShellExecute = false })!)
        {
            luac.WaitForExit();
            Assert.Equal(0, luac.ExitCode);
        }
        world.AddModule("util.lib", File.ReadAllBytes(output), XFat.Location.Streaming);

        world.Run("result = require('util.lib').twice(21)");

        Assert.Equal(42L, world.Global<long>("result"));
        Assert.Empty(world.Errors);
    }
}
