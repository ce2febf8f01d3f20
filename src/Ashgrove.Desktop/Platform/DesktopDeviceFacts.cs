using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>What the desktop can tell about itself in the plugin's terms.</summary>
public static class DesktopDeviceFacts
{
    /// <summary>The user's language as a lower-case ISO 639 code ("en"); "" when the locale names none.</summary>
    public static string Language() => Locale().Language;

    /// <summary>The user's region as an ISO 3166 code ("US") from the locale; "" when the locale names none.</summary>
    public static string Country() => Locale().Territory;

    /// <summary>The engine's language of the user, from the same locale.</summary>
    public static SystemLanguage SystemLanguage()
    {
        var (language, territory) = Locale();
        return SystemLanguageCodes.FromCode(language, territory);
    }

    /// <summary>
    /// Language and territory of the POSIX locale when the environment names one (LC_ALL,
    /// LC_MESSAGES, LANG), else of the current culture (Windows has no such variables).
    /// </summary>
    private static (string Language, string Territory) Locale()
    {
        var locale = PosixLocale.Current(Environment.GetEnvironmentVariable);
        if (locale != null)
            return PosixLocale.TryParse(locale, out var language, out var territory) ? (language, territory) : ("", "");
        var culture = CultureInfo.CurrentUICulture;
        if (string.IsNullOrEmpty(culture.Name)) return ("", "");
        string region = "";
        try
        {
            region = new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            // A neutral culture ("de") names no region.
        }
        return (culture.TwoLetterISOLanguageName, region);
    }

    /// <summary>Free space of the drive that holds the data folder, in whole megabytes.</summary>
    public static int DiskFreeSizeMB()
    {
        var folder = Path.GetFullPath(Application.persistentDataPath);
        // The mount that holds the folder: the longest root that the folder's path starts with.
        var drive = DriveInfo.GetDrives()
            .Where(d => d.IsReady && folder.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
            .OrderByDescending(d => d.RootDirectory.FullName.Length)
            .FirstOrDefault() ?? new DriveInfo(Path.GetPathRoot(folder) ?? "/");
        return (int)Math.Min(int.MaxValue, drive.AvailableFreeSpace / (1024 * 1024));
    }

    /// <summary>The operating system's name: "Debian GNU/Linux" from the identification file on Linux.</summary>
    public static string OSName()
    {
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "macOS";
        if (OperatingSystem.IsLinux()) return OsRelease.Name(OsReleaseFields());
        return RuntimeInformation.OSDescription;
    }

    /// <summary>The operating system's version: on Linux the release and the kernel, "12 (bookworm), Linux 6.1.0-18-amd64".</summary>
    public static string OSVersion()
    {
        if (OperatingSystem.IsLinux()) return OsRelease.Version(OsReleaseFields(), ReadFirstLine("/proc/sys/kernel/osrelease") ?? Environment.OSVersion.Version.ToString());
        return Environment.OSVersion.Version.ToString();
    }

    /// <summary>
    /// Corrects the machine facts that earlier versions wrote into a profile's device section: the
    /// runtime's platform family ("Unix", "Unix 6.1.0.0") for the system and its version, and the
    /// invariant culture's "IV" for the region. Other values, a tester's edits included, stay.
    /// True when something changed.
    /// </summary>
    public static bool RepairStaleFacts(JsonObject? device)
    {
        if (device == null) return false;
        bool changed = false;
        void Replace(string key, Func<string, bool> stale, Func<string> fact)
        {
            if (device[key] is JsonValue v && v.TryGetValue<string>(out var s) && stale(s))
            {
                device[key] = fact();
                changed = true;
            }
        }
        Replace("os", s => s == "Unix", OSName);
        Replace("os_version", s => s.StartsWith("Unix ", StringComparison.Ordinal), OSVersion);
        Replace("region", s => s == "IV", Country);
        return changed;
    }

    private static Dictionary<string, string> OsReleaseFields()
    {
        foreach (var file in OsRelease.Files)
        {
            try
            {
                if (File.Exists(file)) return OsRelease.Parse(File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"DesktopDeviceFacts: {file} cannot be read: {e.Message}");
            }
        }
        return new Dictionary<string, string>();
    }

    private static string? ReadFirstLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadLines(file).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string CachePath()
    {
        var path = Path.Combine(Application.persistentDataPath, "cache");
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The hardware address of the first interface that has one, as colon-separated hex pairs.</summary>
    public static string MacAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                var bytes = nic.GetPhysicalAddress().GetAddressBytes();
                if (bytes.Length > 0 && bytes.Any(b => b != 0)) return string.Join(":", bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));
            }
        }
        catch (NetworkInformationException)
        {
        }
        return "";
    }

    /// <summary>
    /// The program's own fingerprint: MD5 of the shell's assembly file, in lower-case hex. A native
    /// build has the shell compiled into the executable, so that is the file there.
    /// </summary>
    public static string SignMd5()
    {
        var file = Path.Combine(AppContext.BaseDirectory, typeof(Ashgrove.Shell.Platform.PhoneUtility).Assembly.GetName().Name + ".dll");
        if (!File.Exists(file)) file = Environment.ProcessPath ?? "";
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return "";
        return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
    }

    /// <summary>Build metadata of the shell (the desktop's stand-in for the application's manifest meta-data).</summary>
    public static string MetaData(string key) =>
        typeof(Ashgrove.Shell.Platform.PhoneUtility).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
