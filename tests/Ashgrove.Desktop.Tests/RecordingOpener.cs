namespace Ashgrove.Desktop.Tests;

/// <summary>A real program that stands where the desktop's opener is looked for: it appends each argument it is given to a file and ends.</summary>
internal static class RecordingOpener
{
    /// <summary>Writes the program <paramref name="name"/> into <paramref name="folder"/> and returns the folder.</summary>
    public static string Write(string folder, string name, string record, int exitCode = 0)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }
}
