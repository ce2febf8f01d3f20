/*
 * Checks the preference store in memory and in its file. GamePrefs is static, with one map for
 * ints and one for strings; setters change the maps, Save writes both to the file and Load reads
 * them back. Tests call Reset between Save and Load so that the values they then see can only come
 * from the file. Unusable files and failed writes must leave the values in memory as they were.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Shell;

public class GamePrefsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The static store would carry values from one test into the next, so it is emptied before
    /// each test case.
    /// </summary>
    public GamePrefsTests()
    {
        ShellReset.Register();
        GamePrefs.Reset();
    }

    public void Dispose() => host.Dispose();

    private string PrefsFile => Path.Combine(host.DataFolder, "preferences");

    [Fact]
    public void FirstLaunchIsEmptyAndMapsAreSeparate()
    {
        GamePrefs.Load();
        Assert.Equal(0, GamePrefs.GetInt("Version", 0));
        // Both setters use the key "a", and neither value may replace the other.
        GamePrefs.SetInt("a", 1);
        GamePrefs.SetString("a", "x");
        Assert.Equal(1, GamePrefs.GetInt("a", 0));
        Assert.Equal("x", GamePrefs.GetString("a", ""));
        Assert.True(Log.Memory.Contains($"Load gamePrefs path:{PrefsFile}"));
        Assert.False(File.Exists(PrefsFile), "setters change memory only");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SaveThenLoadInANewProcessGivesBothMapsBack(bool withStrings)
    {
        GamePrefs.SetInt("Version", 22230);
        GamePrefs.SetInt("neg", -5);
        if (withStrings) GamePrefs.SetString("name", "灰林 \"q\"");
        Assert.True(GamePrefs.Save());
        Assert.True(Log.Memory.Contains($"Save gamePrefs path:{PrefsFile}"));

        var text = File.ReadAllText(PrefsFile);
        Assert.Contains("\n", text); // indented
        // These three bytes are the UTF-8 byte order mark, which the file must not start with.
        Assert.False(File.ReadAllBytes(PrefsFile).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));

        // Clearing the memory copies the state of a new process, where only the file is left.
        GamePrefs.Reset();
        GamePrefs.Load();
        Assert.Equal(22230, GamePrefs.GetInt("Version", 0));
        Assert.Equal(-5, GamePrefs.GetInt("neg", 0));
        // When no string was saved, the caller's default "none" comes back.
        Assert.Equal(withStrings ? "灰林 \"q\"" : "none", GamePrefs.GetString("name", "none"));
        // An empty map is written as an empty object and read back as one.
        if (!withStrings) Assert.Contains("\"StrPrefs\": {}", text);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"IntPrefs\": {\"a\": \"text\"}}")]
    [InlineData("not json")]
    [InlineData("")]
    public void UnusableFilesLeaveTheStoreAsItWas(string content)
    {
        File.WriteAllText(PrefsFile, content);
        GamePrefs.SetInt("kept", 1);
        // The store already holds a value when the bad file is read. A null document, an array, a
        // value of the wrong type, broken text and an empty file must each leave it there instead
        // of clearing the map.
        GamePrefs.Load();
        Assert.Equal(1, GamePrefs.GetInt("kept", 0));
    }

    [Fact]
    public void NullMapsReadAsEmpty()
    {
        File.WriteAllText(PrefsFile, "{\"IntPrefs\": null, \"StrPrefs\": {\"s\": \"v\"}}");
        GamePrefs.Load();
        Assert.Equal("v", GamePrefs.GetString("s", ""));
        // A null map in the file has to become an empty map in memory, because this write needs
        // one to add to.
        GamePrefs.SetInt("i", 2);
        Assert.Equal(2, GamePrefs.GetInt("i", 0));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheMemory()
    {
        GamePrefs.SetInt("Version", 1);
        Assert.True(GamePrefs.Save());
        // Kept so that the version 1 file can be put back once the folder has been removed from
        // its path.
        var before = File.ReadAllBytes(PrefsFile);

        // A crash mid-write leaves at most a stray temporary file; the next load ignores it.
        File.WriteAllText(Path.Combine(host.DataFolder, ".preferences.123.deadbeef.tmp"), "{\"IntPrefs\": {\"Ver");
        GamePrefs.Reset();
        GamePrefs.Load();
        Assert.Equal(1, GamePrefs.GetInt("Version", 0));

        // The rename cannot replace a folder: the write fails after the new bytes were written aside.
        File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        GamePrefs.SetInt("Version", 2);
        Assert.False(GamePrefs.Save());
        // Either message is accepted, so the test does not depend on which step of the write
        // reports the failure.
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && (e.Message == "gamePrefs preferences file create error" || e.Message.StartsWith("GamePrefs Save Exception : "))));
        Assert.Equal(2, GamePrefs.GetInt("Version", 0));
        Directory.Delete(PrefsFile);
        File.WriteAllBytes(PrefsFile, before);
        // Memory still holds 2 after the failed save, so saving again is enough. Reading 2 after
        // the reset shows that this save replaced the restored file, which held 1.
        Assert.True(GamePrefs.Save());
        GamePrefs.Reset();
        GamePrefs.Load();
        Assert.Equal(2, GamePrefs.GetInt("Version", 0));
        Assert.Single(Directory.GetFiles(host.DataFolder, "*.tmp")); // only the stray one from the simulated crash
    }
}
