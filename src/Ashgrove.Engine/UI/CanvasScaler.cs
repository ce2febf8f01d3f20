using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>Sets the scale factor of the canvas on its object: constant, or following the screen against a reference resolution.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
        ConstantPhysicalSize = 2,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, values between blend them (logarithmically).</summary>
    public float matchWidthOrHeight;

    public float referencePixelsPerUnit = 100f;

    /// <summary>Screen density the sizes are designed for, in the physical-size mode.</summary>
    public float defaultDpi = 96f;

    public float ComputeScaleFactor()
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float sw = Math.Max(1, Screen.width);
                float sh = Math.Max(1, Screen.height);
                float rw = referenceResolution.X > 0 ? referenceResolution.X : sw;
                float rh = referenceResolution.Y > 0 ? referenceResolution.Y : sh;
                switch (screenMatchMode)
                {
                    case ScreenMatchMode.Expand:
                        return Math.Min(sw / rw, sh / rh);
                    case ScreenMatchMode.Shrink:
                        return Math.Max(sw / rw, sh / rh);
                    default:
                        float logW = MathF.Log2(sw / rw);
                        float logH = MathF.Log2(sh / rh);
                        float m = MathEx.Clamp01(matchWidthOrHeight);
                        return MathF.Pow(2, logW + (logH - logW) * m);
                }
            }
            case ScaleMode.ConstantPhysicalSize:
                return Screen.dpi > 0 && defaultDpi > 0 ? Screen.dpi / defaultDpi : 1f;
            default:
                return scaleFactor > 0 ? scaleFactor : 1f;
        }
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable()
    {
        var c = GetComponent<Canvas>();
        if (c is not null) c.scaleFactor = 1f;
    }

    /// <summary>Applies the scale now (the frame applies it before every draw).</summary>
    public void Apply()
    {
        var c = GetComponent<Canvas>();
        if (c is not null && c.isActiveAndEnabled) c.FollowScreen();
    }
}
