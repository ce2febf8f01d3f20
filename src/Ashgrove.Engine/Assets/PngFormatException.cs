namespace Ashgrove.Engine.Assets;

/// <summary>A PNG file that cannot be decoded: truncated, corrupt or of a kind the codec does not read.</summary>
public sealed class PngFormatException : Exception
{
    public PngFormatException(string message)
        : base(message)
    {
    }

    public PngFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
