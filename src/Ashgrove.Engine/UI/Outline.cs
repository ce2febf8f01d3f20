namespace Ashgrove.Engine.UI;

/// <summary>A shadow in four directions: copies offset by (±x, ±y) of <see cref="Shadow.effectDistance"/> around the graphic.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        var d = effectDistance;
        // Each copy goes in front, so the original block moves back by its own size every time.
        int count = vh.currentVertCount;
        ApplyShadow(vh, 0, count, new(d.X, d.Y));
        ApplyShadow(vh, count, count * 2, new(d.X, -d.Y));
        ApplyShadow(vh, count * 2, count * 3, new(-d.X, d.Y));
        ApplyShadow(vh, count * 3, count * 4, new(-d.X, -d.Y));
    }
}
