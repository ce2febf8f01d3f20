namespace Ashgrove.Engine.Skeleton;

/// <summary>A skeleton document that cannot be read; the message names the document and what is wrong.</summary>
public sealed class SkeletonFormatException : Exception
{
    public SkeletonFormatException(string message)
        : base(message)
    {
    }

    public SkeletonFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
