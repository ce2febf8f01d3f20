namespace Ashgrove.ContentBuild;

/// <summary>Bad content input: the build stops, writes nothing further and reports this message.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message)
        : base(message)
    {
    }

    public ContentBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
