namespace Ashgrove.ContentBuild;

/// <summary>Where the pieces of a deployment listen: the origin (nginx over the content tree and in
/// front of the version service copies), the caching tier, and the version service copies.</summary>
public sealed class DeploySettings
{
    /// <summary>host:port the nginx origin listens on; the caching tier's backend.</summary>
    public string Origin { get; set; } = "127.0.0.1:8088";

    /// <summary>host:port of each version service copy (Ashgrove.UpdateServer) behind the origin.</summary>
    public List<string> VersionServices { get; } = [];

    /// <summary>The default copy when none is given.</summary>
    public const string DefaultVersionService = "127.0.0.1:8090";

    internal static (string Host, int Port) Split(string address, string what)
    {
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535 || address[..colon].Any(c => char.IsWhiteSpace(c) || c is ';' or '"' or '{' or '}'))
            throw new ContentBuildException($"{what} '{address}' must be HOST:PORT");
        return (address[..colon], port);
    }
}
