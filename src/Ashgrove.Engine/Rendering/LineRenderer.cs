/*
 * Keeps the line's points in a buffer that may be longer than the line, with positionCountField
 * marking how many are in use. Changing the count makes room, and the point accessors stay within
 * that count. The points are stored in one space, world or local; drawMatrix and localBounds both
 * refer to that space and must be used together, while GetWorldPositions converts when needed.
 * Width and colour are not stored per point but blended from the start and end values.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A strip through a list of points, with a width and colour blended from start to end. Points
/// are world positions with <see cref="useWorldSpace"/>, else positions relative to the transform.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// The buffer's length must be at least positionCountField, as both starting values are 2.
    /// </summary>
    [SerializeField] private Vector3[] positionsField = [Vector3.Zero, new Vector3(0, 0, 1)];
    [SerializeField] private int positionCountField = 2;
    [SerializeField] private float startWidthField = 1f;
    [SerializeField] private float endWidthField = 1f;
    [SerializeField] private float widthMultiplierField = 1f;
    [SerializeField] private Color startColorField = Color.white;
    [SerializeField] private Color endColorField = Color.white;
    [SerializeField] private bool useWorldSpaceField = true;
    [SerializeField] private bool loopField;
    [SerializeField] private LineAlignment alignmentField = LineAlignment.View;

    /// <summary>
    /// Material.Default returns one shared instance for this name, so changing its values affects
    /// the other renderers that use it.
    /// </summary>
    protected override Material DefaultMaterial() => Material.Default("Sprites/Default", "Default-Line");

    public int positionCount
    {
        get => positionCountField;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            // Growing to at least double the length keeps repeated additions cheap: going from 2
            // to 3 points allocates 4 slots.
            if (value > positionsField.Length) Array.Resize(ref positionsField, Math.Max(value, positionsField.Length * 2));
            // Shrinking leaves old points in the buffer, so slots that come back into use are
            // cleared. Going from 5 points to 2 and then 4 zeroes slots 2 and 3.
            for (int i = positionCountField; i < value; i++) positionsField[i] = Vector3.Zero;
            positionCountField = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positionsField[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positionsField[index];
    }

    /// <summary>Sets the point count to the array's length and copies the points.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        // The count is set first because its setter makes the buffer large enough for the copy.
        positionCount = positions.Length;
        Array.Copy(positions, positionsField, positions.Length);
    }

    /// <summary>Copies up to the array's length of points; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        // The smaller length wins, so a short array gets only the first points and a long one
        // keeps its remaining entries. The points stay in the space they are kept in.
        int n = Math.Min(positions.Length, positionCountField);
        Array.Copy(positionsField, positions, n);
        return n;
    }

    /// <summary>The points in world space, whichever space they are kept in; returns how many were written.</summary>
    public int GetWorldPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, positionCountField);
        if (useWorldSpaceField)
        {
            positionsField.AsSpan(0, n).CopyTo(into);
            return n;
        }
        // Read once, since the same matrix applies to each point.
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++) into[i] = Vector3.Transform(positionsField[i], m);
        return n;
    }

    /// <summary>The points as kept, without a copy.</summary>
    public ReadOnlySpan<Vector3> Positions => new(positionsField, 0, positionCountField);

    public float startWidth
    {
        get => startWidthField;
        set => startWidthField = value;
    }

    public float endWidth
    {
        get => endWidthField;
        set => endWidthField = value;
    }

    public float widthMultiplier
    {
        get => widthMultiplierField;
        set => widthMultiplierField = value;
    }

    public Color startColor
    {
        get => startColorField;
        set => startColorField = value;
    }

    public Color endColor
    {
        get => endColorField;
        set => endColorField = value;
    }

    public bool useWorldSpace
    {
        get => useWorldSpaceField;
        set => useWorldSpaceField = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop
    {
        get => loopField;
        set => loopField = value;
    }

    public LineAlignment alignment
    {
        get => alignmentField;
        set => alignmentField = value;
    }

    /// <summary>Width at a fraction of the line's length (0 start, 1 end).</summary>
    public float WidthAt(float t) => MathEx.Lerp(startWidthField, endWidthField, t) * widthMultiplierField;

    public Color ColorAt(float t) => Color.Lerp(startColorField, endColorField, t);

    /// <summary>
    /// World-space points need no further transform; applying the object's matrix would move them a
    /// second time.
    /// </summary>
    public override Matrix4x4 drawMatrix => useWorldSpaceField ? Matrix4x4.Identity : transform.localToWorldMatrix;

    /// <summary>
    /// Measured in the space of the stored points, so these are world bounds when useWorldSpace is
    /// set. Each read scans the points in use.
    /// </summary>
    public override Bounds localBounds
    {
        get
        {
            // Without points the result is a zero-sized box at the origin.
            if (positionCountField == 0) return default;
            var lo = positionsField[0];
            var hi = lo;
            for (int i = 1; i < positionCountField; i++)
            {
                lo = Vector3.Min(lo, positionsField[i]);
                hi = Vector3.Max(hi, positionsField[i]);
            }
            // Half of the larger end width covers the blended widths in between. It pads all three
            // axes because a strip facing the camera can spread in any direction. Widths 1 and 3
            // with multiplier 2 give 3 * 2 * 0.5 = 3.
            float pad = Math.Max(Math.Abs(startWidthField), Math.Abs(endWidthField)) * Math.Abs(widthMultiplierField) * 0.5f;
            var b = default(Bounds);
            b.SetMinMax(lo - new Vector3(pad), hi + new Vector3(pad));
            return b;
        }
    }

    /// <summary>
    /// A single point has no segment to draw.
    /// </summary>
    internal override bool HasGeometry => positionCountField >= 2;

    private void CheckIndex(int index)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends. It checks the count rather than the buffer length, which keeps spare slots out of
        // reach.
        if ((uint)index >= (uint)positionCountField)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} is outside the {positionCountField} points of the line");
    }
}
