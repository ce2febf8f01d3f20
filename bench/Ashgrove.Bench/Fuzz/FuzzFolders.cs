namespace Ashgrove.Bench.Fuzz;

/// <summary>Scratch data folders of a fuzz run, in memory where the system has a memory file system (writes are synced to disk).</summary>
public static class FuzzFolders
{
    public static string New(string what)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, $"ashgrove-fuzz-{what}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
