namespace Ashgrove.Desktop.Tests;

/// <summary>A data folder of a test's own under the temporary folder, removed with the test class.</summary>
public abstract class TempDataFolder : IDisposable
{
    protected string Data { get; } = Path.Combine(Path.GetTempPath(), "ashgrove-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
