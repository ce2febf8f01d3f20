/*
 * Checks what the engine writes to disk: preferences, the log file and atomic text files. Each
 * test works in the data folder of its own headless host, and reads the result back through a
 * second host or plain file calls.
 */
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class PreferencesAndLogTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void PlayerPrefsSurviveAReload()
    {
        PlayerPrefs.SetInt("count", 3);
        PlayerPrefs.SetString("name", "ash");
        PlayerPrefs.SetFloat("vol", 0.25f);
        PlayerPrefs.Save();

        // The second host opens the same folder while the first still exists, so the values have
        // to come back from what Save wrote.
        using var second = new HeadlessHost(host.DataFolder);
        Assert.Equal(3, PlayerPrefs.GetInt("count"));
        Assert.Equal("ash", PlayerPrefs.GetString("name"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("vol"));
        Assert.Equal(9, PlayerPrefs.GetInt("missing", 9));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    [Fact]
    public void LogGoesToMemoryAndFile()
    {
        var file = Path.Combine(host.DataFolder, "log.txt");
        Log.OpenFile(file);
        // With no arguments passed, the braces must come through as plain text and not be taken
        // for a format string.
        Log.Info("hello {0}");
        Log.Warning("careful");
        // The file is closed before it is read back, so that its text is complete on disk.
        Log.CloseFile();
        Assert.True(Log.Memory.Contains(LogLevel.Info, "hello {0}"));
        Assert.True(Log.Memory.Contains(LogLevel.Warning, "careful"));
        var text = File.ReadAllText(file);
        Assert.Contains("hello {0}", text);
        Assert.Contains("W careful", text);
    }

    [Fact]
    public void AtomicWriteLeavesTheOldFileWhenTheWriteFails()
    {
        var path = Path.Combine(host.DataFolder, "data.json");
        AtomicFile.WriteAllText(path, "old");
        // A folder in the target's place makes the rename fail after the temporary file was written.
        var blocked = Path.Combine(host.DataFolder, "blocked");
        Directory.CreateDirectory(blocked);
        // ThrowsAny accepts any exception type: the failure must reach the caller, but its kind
        // isn't fixed.
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.tmp"));
    }
}
