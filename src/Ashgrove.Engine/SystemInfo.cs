using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Ashgrove.Engine;

/// <summary>Device facts. Values come from the machine; tests and stand-ins may override them.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    public static string deviceModel { get; set; } = DefaultModel();

    public static string deviceName { get; set; } = Environment.MachineName;

    public static string processorType { get; set; } = $"{RuntimeInformation.ProcessArchitecture} x{Environment.ProcessorCount}";

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>A stable identifier of this machine (hashed so that nothing personal leaves it).</summary>
    public static string deviceUniqueIdentifier
    {
        get => deviceId ??= MachineHash();
        set => deviceId = value;
    }

    internal static void Reset()
    {
        deviceModel = DefaultModel();
        deviceId = null;
    }

    private static string DefaultModel() => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})";

    private static string MachineHash()
    {
        string seed = Environment.MachineName;
        try
        {
            if (File.Exists("/etc/machine-id")) seed = File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("ashgrove:" + seed)));
    }
}
