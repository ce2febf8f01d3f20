namespace Ashgrove.ContentBuild;

/// <summary>What a publish did: the version, the manifest's name and checksum, and the content files it added.</summary>
public sealed class PublishResult
{
    internal PublishResult(int versionCode, string manifestPath, uint manifestChecksum, IReadOnlyList<string> added, int fileCount)
    {
        VersionCode = versionCode;
        ManifestPath = manifestPath;
        ManifestChecksum = manifestChecksum;
        Added = added;
        FileCount = fileCount;
    }

    public int VersionCode { get; }

    /// <summary>The manifest, relative to the releases folder ("content/rv2/android/fat.123").</summary>
    public string ManifestPath { get; }

    /// <summary>The manifest's CRC-32: its FatChecksumGroup.</summary>
    public uint ManifestChecksum { get; }

    /// <summary>Content files that were not published before (relative to the releases folder).</summary>
    public IReadOnlyList<string> Added { get; }

    /// <summary>How many content files the manifest names.</summary>
    public int FileCount { get; }
}
