namespace Ashgrove.Engine;

/// <summary>Marks a non-public field as content: documents set it and <c>Instantiate</c> copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
