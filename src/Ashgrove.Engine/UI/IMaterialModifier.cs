using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>A component that changes the material the graphic on its object draws with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
