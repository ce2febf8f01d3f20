using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Ashgrove.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>What the desktop can tell about itself in the plugin's terms.</summary>
public static class DesktopDeviceFacts
{
    public static string Language() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The region of the current culture; "" for the invariant culture, which names none.</summary>
    public static string Country()
    {
        var culture = CultureInfo.CurrentCulture;
        if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name)) return "";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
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

    public static string OSVersion() => RuntimeInformation.OSDescription;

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

    /// <summary>The program's own fingerprint: MD5 of the shell's assembly file, in lower-case hex.</summary>
    public static string SignMd5()
    {
        var file = typeof(Ashgrove.Shell.Platform.PhoneUtility).Assembly.Location;
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return "";
        return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
    }

    /// <summary>Build metadata of the shell (the desktop's stand-in for the application's manifest meta-data).</summary>
    public static string MetaData(string key) =>
        typeof(Ashgrove.Shell.Platform.PhoneUtility).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
