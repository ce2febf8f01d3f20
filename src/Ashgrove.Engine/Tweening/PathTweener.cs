using System.Numerics;

namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Moves a point along straight segments through waypoints at an even speed: the current value
/// is the first point of the path, then each waypoint in turn. Relative waypoints are offsets
/// from the start; an incremental loop starts where the previous one ended.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] waypoints;
    private Vector3[] points = [];
    private float[] lengths = [];
    private float totalLength;
    private bool reversed;
    private int lastWaypoint = -1;
    private Action<int>? onWaypointChange;
    private bool startedFromBuilt;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        this.waypoints = (Vector3[])waypoints.Clone();
    }

    /// <summary>The length of the path (known once the tween started).</summary>
    public float PathLength => totalLength;

    /// <summary>The points of the path, start included (known once the tween started).</summary>
    public IReadOnlyList<Vector3> PathPoints => points;

    /// <summary>Called with the index of the waypoint reached last (0 is the start), each time it changes.</summary>
    public PathTweener OnWaypointChange(Action<int>? action)
    {
        onWaypointChange = action;
        return this;
    }

    /// <summary>Runs the path backwards, ending at the current value.</summary>
    public override Tweener From(bool isRelative = false)
    {
        if (started) return this;
        this.isRelative = isRelative;
        reversed = true;
        Build(getter());
        setter(points[0]);
        startedFromBuilt = true;
        return this;
    }

    protected override void Startup()
    {
        if (!startedFromBuilt) Build(getter());
        isRelative = false;
    }

    private void Build(Vector3 start)
    {
        var list = new Vector3[waypoints.Length + 1];
        list[0] = start;
        for (int i = 0; i < waypoints.Length; i++) list[i + 1] = isRelative ? start + waypoints[i] : waypoints[i];
        if (reversed) Array.Reverse(list);
        if (reversed && isRelative)
        {
            // Relative backwards: the path's shape is kept and it ends at the current value.
            var shift = start - list[^1];
            for (int i = 0; i < list.Length; i++) list[i] += shift;
        }
        points = list;
        lengths = new float[list.Length];
        totalLength = 0f;
        for (int i = 1; i < list.Length; i++)
        {
            totalLength += Vector3.Distance(list[i - 1], list[i]);
            lengths[i] = totalLength;
        }
    }

    protected override void Apply(float eased, float local, int increments)
    {
        var offset = (points[^1] - points[0]) * increments;
        int reached = 0;
        Vector3 p;
        if (totalLength <= 0f)
        {
            p = points[^1];
            reached = points.Length - 1;
        }
        else
        {
            float d = eased * totalLength;
            int seg = 1;
            while (seg < points.Length - 1 && lengths[seg] < d) seg++;
            float segLength = lengths[seg] - lengths[seg - 1];
            float f = segLength > 0f ? (d - lengths[seg - 1]) / segLength : 1f;
            p = Vector3.Lerp(points[seg - 1], points[seg], f);
            reached = d >= lengths[seg] ? seg : seg - 1;
            if (d >= totalLength) reached = points.Length - 1;
        }
        setter(p + offset);
        if (reached != lastWaypoint)
        {
            lastWaypoint = reached;
            if (onWaypointChange != null)
            {
                try
                {
                    onWaypointChange(reached);
                }
                catch (Exception e)
                {
                    EngineLoop.Caught(CaughtErrorKind.Posted, e);
                }
            }
        }
    }
}
