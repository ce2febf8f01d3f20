namespace Ashgrove.Reliability.Tests;

/// <summary>Where an update run was when it was killed, read from the last lines the update driver logged.</summary>
internal static class KillLog
{
    public const string BeforeDownload = "before download";
    public const string Download = "download";
    public const string Commit = "commit";
    public const string AfterCommit = "after commit";

    public static string Phase(IReadOnlyList<string> lines)
    {
        string phase = BeforeDownload;
        foreach (var line in lines)
        {
            if (line.Contains("DownloadResourceList", StringComparison.Ordinal) || line.Contains(" start download. size(", StringComparison.Ordinal)) phase = Download;
            else if (line.Contains("download complete", StringComparison.Ordinal)) phase = Commit;
            // The driver switches to the installed manifest once the commit is done.
            else if (phase == Commit && line.Contains("...Load Fat in ext path:", StringComparison.Ordinal)) phase = AfterCommit;
        }
        return phase;
    }
}
