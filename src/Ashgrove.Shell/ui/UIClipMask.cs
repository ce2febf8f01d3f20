using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.UI;

/// <summary>
/// Publishes the screen rectangle of its UI element to every shader each frame, with the unscaled
/// clock, so that effects shown inside UI can clip themselves to it. With several active, the last
/// to run in a frame wins.
/// </summary>
public class UIClipMask : Behaviour
{
    private static readonly int CornerMinX = Shader.PropertyToID("_CornerMinX");
    private static readonly int CornerMinY = Shader.PropertyToID("_CornerMinY");
    private static readonly int CornerMaxX = Shader.PropertyToID("_CornerMaxX");
    private static readonly int CornerMaxY = Shader.PropertyToID("_CornerMaxY");
    private static readonly int UnscaleTime = Shader.PropertyToID("_UnscaleTime");

    /// <summary>Bottom left, top left, top right, bottom right, in world coordinates.</summary>
    [NonSerialized] private readonly Vector3[] corners_ = new Vector3[4];

    // After Update, so that elements moved this frame (scrolled content too) are published where they are drawn.
    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        rt.GetWorldCorners(corners_);
        Shader.SetGlobalFloat(CornerMinX, corners_[0].X);
        Shader.SetGlobalFloat(CornerMinY, corners_[0].Y);
        Shader.SetGlobalFloat(CornerMaxX, corners_[2].X);
        Shader.SetGlobalFloat(CornerMaxY, corners_[2].Y);
        Shader.SetGlobalFloat(UnscaleTime, Time.unscaledTime);
    }
}
