using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// The desktop's device identifier: made once, kept in the file "device_id" in the data folder
/// so that it survives restarts, and discarded by <see cref="Clear"/>.
/// </summary>
public sealed class DesktopDeviceId
{
    public const string FileName = "device_id";

    private readonly object gate = new();

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public string Get()
    {
        lock (gate)
        {
            var path = FilePath;
            try
            {
                if (File.Exists(path))
                {
                    var kept = File.ReadAllText(path).Trim();
                    if (kept.Length > 0) return kept;
                }
            }
            catch (IOException e)
            {
                Log.Warning($"DesktopDeviceId: {path} could not be read ({e.Message}); a new identifier is made");
            }
            var made = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, made);
            return made;
        }
    }

    public void Clear()
    {
        lock (gate) File.Delete(FilePath);
    }
}
