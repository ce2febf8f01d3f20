namespace Ashgrove.Shell.Update;

public static partial class Updater
{
    /// <summary>What the last comparison found newer.</summary>
    public enum UpdateFlag
    {
        None = 0,
        Game = 1,
        Resource = 2,
    }
}
