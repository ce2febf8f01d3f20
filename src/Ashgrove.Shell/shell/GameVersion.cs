namespace Ashgrove.Shell.Shell;

/// <summary>Constants of this client build.</summary>
public static class GameVersion
{
    /// <summary>Version code of the installed client build (2.22.29).</summary>
    public const int code = 22229;

    /// <summary>Client identifier sent to the version gateway as client_id.</summary>
    public const int vendor = 1;
}
