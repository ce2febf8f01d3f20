using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>A mask whose children accept pointer hits only outside its rectangle: taps pass through the window it cuts.</summary>
public class InvertMask : Mask
{
    public override bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint((RectTransform)transform, sp, eventCamera);
    }
}
