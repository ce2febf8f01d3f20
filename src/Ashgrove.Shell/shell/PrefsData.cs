namespace Ashgrove.Shell.Shell;

public static partial class GamePrefs
{
    /// <summary>The stored contents: integer and string preferences, in separate maps.</summary>
    public sealed class PrefsData
    {
        public Dictionary<string, int> IntPrefs { get; set; } = new();

        public Dictionary<string, string> StrPrefs { get; set; } = new();
    }
}
