using System.Reflection;

namespace Ashgrove.Shell.Shell;

/// <summary>
/// Where the version gateway lives and which content version runs. The gateway's scheme and host
/// and the inner content root are build settings (MSBuild properties AshgroveGateway and
/// AshgroveInnerResRoot, loopback by default); a host may override them before first use.
/// </summary>
public static partial class GameConfig
{
    public const string DefaultGateway = "http://127.0.0.1:28080";

    private static string? gateway;
    private static string? innerResRoot;
    private static VersionInfo? current;

    /// <summary>Scheme and host (and port) of the version gateway, without a trailing slash.</summary>
    public static string Gateway
    {
        get => gateway ??= BuildSetting("Ashgrove.Gateway", DefaultGateway).TrimEnd('/');
        set => gateway = string.IsNullOrWhiteSpace(value) ? null : ValidatedBase(value).TrimEnd('/');
    }

    public static string GateVersionUrl => Gateway + "/api/ver/get";

    public static string VerFetchUrl => Gateway + "/api/ver/fetch";

    /// <summary>Root of the inner content area; its path is /cn/.</summary>
    public static string InnerResRootUrl
    {
        get => innerResRoot ??= EnsureSlash(BuildSetting("Ashgrove.InnerResRoot", DefaultGateway + "/cn/"));
        set => innerResRoot = string.IsNullOrWhiteSpace(value) ? null : EnsureSlash(ValidatedBase(value));
    }

    /// <summary>The running content version; the update driver replaces it with the local record.</summary>
    public static VersionInfo version
    {
        get => current ??= new VersionInfo(GameVersion.code);
        set => current = value;
    }

    /// <summary>Back to the build's values (tests and hosts between runs).</summary>
    public static void Reset()
    {
        gateway = null;
        innerResRoot = null;
        current = null;
    }

    private static string EnsureSlash(string url) => url.EndsWith('/') ? url : url + "/";

    private static string ValidatedBase(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"not an http(s) URL: {value}", nameof(value));
        return value;
    }

    private static string BuildSetting(string key, string fallback)
    {
        foreach (var a in typeof(GameConfig).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        }
        return fallback;
    }
}
