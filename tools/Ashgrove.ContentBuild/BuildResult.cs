using Ashgrove.Shell.Resource;

namespace Ashgrove.ContentBuild;

/// <summary>What a build did: the manifest it produced, and the output files (relative, "/"-separated) it wrote and deleted.</summary>
public sealed class BuildResult
{
    internal BuildResult(XFat.XFatInfo manifest, IReadOnlyList<string> written, IReadOnlyList<string> deleted)
    {
        Manifest = manifest;
        Written = written;
        Deleted = deleted;
    }

    public XFat.XFatInfo Manifest { get; }

    public IReadOnlyList<string> Written { get; }

    public IReadOnlyList<string> Deleted { get; }
}
