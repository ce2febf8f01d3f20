namespace Ashgrove.Engine.UI;

/// <summary>A graphic whose stencil use depends on the masks above it.</summary>
public interface IMaskable
{
    void RecalculateMasking();
}
