namespace Ashgrove.Engine.Rendering;

public enum ParticleSystemRenderMode
{
    /// <summary>Quads that face the camera.</summary>
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
}
