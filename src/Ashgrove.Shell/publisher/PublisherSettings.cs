using System.Reflection;

namespace Ashgrove.Shell.Publisher;

/// <summary>Deployment settings of the publisher services, build settings surfaced as assembly metadata.</summary>
public static class PublisherSettings
{
    /// <summary>The value used when the build gives none (MSBuild property AshgroveCrashAppId).</summary>
    public const string DefaultCrashAppId = "a1b2c3d4e5";

    /// <summary>The crash-reporting application id, ten hexadecimal characters.</summary>
    public static string CrashAppId()
    {
        foreach (var a in typeof(PublisherSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "Ashgrove.CrashAppId" && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        }
        return DefaultCrashAppId;
    }
}
