namespace Ashgrove.Engine.Documents;

/// <summary>A scene, template or configuration document that cannot be read as written.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string message)
        : base(message)
    {
    }

    public DocumentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
