/*
 * Reports facts about the machine, mostly through a State held by the current EngineWorld, so an
 * override stays within one world. State fills its defaults when it is created, except the
 * identifier, which is worked out on first read; processor count and operating system are read
 * straight from the runtime.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Ashgrove.Engine;

/// <summary>Device facts. Values come from the machine; tests and stand-ins may override them.</summary>
public static class SystemInfo
{
    private static State S => EngineWorld.Current.system;

    public static string deviceModel
    {
        get => S.deviceModel;
        set => S.deviceModel = value;
    }

    public static string deviceName
    {
        get => S.deviceName;
        set => S.deviceName = value;
    }

    public static string processorType
    {
        get => S.processorType;
        set => S.processorType = value;
    }

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get => S.systemMemorySize;
        set => S.systemMemorySize = value;
    }

    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>A stable identifier of this machine (hashed so that nothing personal leaves it).</summary>
    public static string deviceUniqueIdentifier
    {
        // The hash is computed once and kept in the state; a value set earlier is returned
        // instead.
        get => S.deviceId ??= MachineHash();
        set => S.deviceId = value;
    }

    /// <summary>One world's device facts.</summary>
    internal sealed class State
    {
        internal string? deviceId;
        internal string deviceModel = DefaultModel();
        internal string deviceName = Environment.MachineName;
        internal string processorType = $"{RuntimeInformation.ProcessArchitecture} x{Environment.ProcessorCount}";
        /// <summary>
        /// Bytes to whole megabytes: 8589934592 becomes 8192. The figure is what the garbage
        /// collector may use, which a container limit can lower.
        /// </summary>
        internal int systemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string DefaultModel() => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})";

    private static string MachineHash()
    {
        // The machine name stays as seed when the file is absent or cannot be read.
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
        // Gives 40 lowercase hex digits; changing the prefix would change the identifier of
        // existing machines.
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("ashgrove:" + seed)));
    }
}
