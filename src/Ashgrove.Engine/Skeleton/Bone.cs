using System.Numerics;

namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// A bone of a posed skeleton: its local pose and, after <see cref="Skeleton.UpdateWorld"/>, its
/// placement in skeleton space (pixels, y up) as a 2-by-2 matrix and an origin.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
    }

    public BoneData data { get; }

    public Bone? parent { get; }

    public string name => data.name;

    public float x { get; set; }

    public float y { get; set; }

    public float rotation { get; set; }

    public float scaleX { get; set; }

    public float scaleY { get; set; }

    // World matrix [a b; c d] and origin.
    public float a { get; private set; }

    public float b { get; private set; }

    public float c { get; private set; }

    public float d { get; private set; }

    public float worldX { get; private set; }

    public float worldY { get; private set; }

    public void SetToSetupPose()
    {
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
    }

    /// <summary>A point in this bone's space, in skeleton space.</summary>
    public Vector2 LocalToSkeleton(Vector2 p) => new(a * p.X + b * p.Y + worldX, c * p.X + d * p.Y + worldY);

    internal void UpdateWorld()
    {
        float r = rotation * MathEx.Deg2Rad;
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        float la = cos * scaleX;
        float lb = -sin * scaleY;
        float lc = sin * scaleX;
        float ld = cos * scaleY;
        if (parent == null)
        {
            a = la;
            b = lb;
            c = lc;
            d = ld;
            worldX = x;
            worldY = y;
            return;
        }
        var p = parent;
        a = p.a * la + p.b * lc;
        b = p.a * lb + p.b * ld;
        c = p.c * la + p.d * lc;
        d = p.c * lb + p.d * ld;
        worldX = p.a * x + p.b * y + p.worldX;
        worldY = p.c * x + p.d * y + p.worldY;
    }
}
