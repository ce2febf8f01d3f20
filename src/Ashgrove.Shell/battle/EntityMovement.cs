using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// Moves an entity along a map path at <see cref="speed"/>, turning smoothly towards the next
/// point, and keeps <see cref="remainDistance"/> current so scripts can rank entities by
/// progress. A point farther than <see cref="TeleportTriggerDelta"/> from the one before is a
/// hidden jump: the entity waits out of sight for the marker's y seconds and reappears at the
/// point after it.
/// </summary>
public sealed class EntityMovement : Behaviour
{
    /// <summary>The value passed to the event callback.</summary>
    public enum MoveEvent
    {
        Reach = 0,
        TeleportBegin = 1,
        TeleportEnd = 2,
    }

    /// <summary>A new destination farther than this from the entity starts a hidden jump.</summary>
    public const float TeleportTriggerDelta = 100.0f;

    // Height at which a jumping entity waits, out of sight below the map.
    private const float HiddenHeight = -1000f;
    private const float ArriveDistance = 0.01f;

    private Action<int>? eventCallback_;
    private List<Vector3>? line_;
    private int destIndex_;
    private Vector3 destPoint_;
    private bool started_;
    private bool reached_;

    /// <summary>Units per second.</summary>
    public float speed = 1f;

    /// <summary>Radians per second.</summary>
    public float turnSpeed = 6.2831855f;

    /// <summary>Path length still to go; rewritten every frame while moving.</summary>
    public float remainDistance;

    private float destPointRemainDistance_;
    private bool teleporting_;
    private float teleportTime_;

    /// <summary>Follows the path of <paramref name="ltype"/> in <paramref name="data"/> from its first point.</summary>
    public void Go(MapLineType ltype, MapData? data, Action<int>? callback)
    {
        line_ = data != null ? data.GetLine(ltype) : null;
        eventCallback_ = callback;
        Go();
    }

    /// <summary>Starts (or restarts) from the first point of the current path.</summary>
    public void Go()
    {
        if (line_ == null || line_.Count == 0) return;
        transform.position = line_[0];
        destIndex_ = 0;
        started_ = true;
        reached_ = false;
        remainDistance = GetDistanceToEnd(0);
        teleporting_ = false;
        teleportTime_ = 0f;
        if (MoveNextPoint())
        {
            FaceDestination();
        }
        else
        {
            reached_ = true;
            Send(MoveEvent.Reach);
        }
    }

    /// <summary>Freezes the entity where it is until the next <see cref="Go()"/>.</summary>
    public void Stop() => started_ = false;

    public float GetTotalDistance() => GetDistanceToEnd(0);

    /// <summary>Length of the path from point <paramref name="index"/> to its end; 0 without a path or outside it.</summary>
    public float GetDistanceToEnd(int index)
    {
        var line = line_;
        if (line == null || index < 0 || index >= line.Count) return 0f;
        float sum = 0f;
        for (int i = index + 1; i < line.Count; i++) sum += Vector3.Distance(line[i - 1], line[i]);
        return sum;
    }

    /// <summary>Advances to the next destination; false when the path is used up.</summary>
    public bool MoveNextPoint()
    {
        var line = line_;
        if (line == null) return false;
        destIndex_ += 1;
        if (destIndex_ >= line.Count) return false;
        destPoint_ = line[destIndex_];

        if (teleporting_)
        {
            // The hidden phase ended: reappear at the exit point and head for the one after it.
            teleporting_ = false;
            teleportTime_ = 0f;
            transform.position = destPoint_;
            Send(MoveEvent.TeleportEnd);
            destIndex_ += 1;
            if (destIndex_ >= line.Count) return false;
            destPoint_ = line[destIndex_];
            destPointRemainDistance_ = GetDistanceToEnd(destIndex_);
            FaceDestination();
            return true;
        }

        destPointRemainDistance_ = GetDistanceToEnd(destIndex_);
        if (Vector3.Distance(transform.position, destPoint_) > TeleportTriggerDelta)
        {
            // A marker point: its y is the hidden time, the next point is the exit.
            teleporting_ = true;
            teleportTime_ = destPoint_.Y;
            transform.position = new Vector3(destPoint_.X, HiddenHeight, destPoint_.Z);
            Send(MoveEvent.TeleportBegin);
        }
        return true;
    }

    protected override void Update()
    {
        if (!started_ || reached_) return;
        float dt = Time.deltaTime;
        var t = transform;
        var position = t.position;

        var facing = DirectionMath.RotateTowards(t.forward, destPoint_ - position, turnSpeed * dt);
        if (facing != Vector3.Zero) t.rotation = MathEx.LookRotation(facing);

        position = MathEx.MoveTowards(position, destPoint_, speed * dt);
        t.position = position;

        float d = Vector3.Distance(position, destPoint_);
        remainDistance = d + destPointRemainDistance_;

        bool hiddenOver = false;
        if (teleporting_)
        {
            teleportTime_ -= dt;
            hiddenOver = teleportTime_ <= 0f;
        }

        if (d < ArriveDistance || hiddenOver)
        {
            if (!MoveNextPoint())
            {
                reached_ = true;
                Send(MoveEvent.Reach);
            }
        }
    }

    private void FaceDestination()
    {
        var dir = destPoint_ - transform.position;
        if (dir.LengthSquared() > MathEx.Epsilon) transform.rotation = MathEx.LookRotation(dir);
    }

    private void Send(MoveEvent e) => eventCallback_?.Invoke((int)e);
}
