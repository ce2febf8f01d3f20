namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Steps every running top-level tween once per frame, after LateUpdate and before rendering, so
/// the frame draws the values of its own time. Tweens whose engine target was destroyed are
/// killed first. Steady frames allocate nothing.
/// </summary>
internal static class TweenManager
{
    internal static State S => EngineWorld.Current.tweens;

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in S.Running) if (t.active && t.sequenceParent == null) n++;
            foreach (var t in S.Added) if (t.active && t.sequenceParent == null) n++;
            return n;
        }
    }

    public static void Add(Tween tween)
    {
        if (S.stepping) S.Added.Add(tween);
        else S.Running.Add(tween);
    }

    /// <summary>A tween taken into a sequence leaves the running list at the next compaction.</summary>
    public static void Remove(Tween tween) => S.dirty = true;

    public static void MarkDirty() => S.dirty = true;

    /// <summary>The live top-level tweens, for searches by target or id; a copy, so callers may kill while walking it.</summary>
    public static List<Tween> Snapshot()
    {
        var list = new List<Tween>(S.Running.Count + S.Added.Count);
        foreach (var t in S.Running) if (t.active && t.sequenceParent == null) list.Add(t);
        foreach (var t in S.Added) if (t.active && t.sequenceParent == null) list.Add(t);
        return list;
    }

    internal static void Step()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        var s = S;
        var running = s.Running;
        s.stepping = true;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = running[i];
                if (!t.active || t.sequenceParent != null) continue;
                if (t.target is EngineObject o && o.IsDestroyed)
                {
                    t.KillNow();
                    continue;
                }
                try
                {
                    t.Step(scaled, unscaled);
                }
                catch (Exception e)
                {
                    // A getter or setter that throws would throw every frame: the tween ends here.
                    EngineLoop.Caught(CaughtErrorKind.Engine, e);
                    t.KillNow();
                }
            }
        }
        finally
        {
            s.stepping = false;
        }
        if (s.dirty) Compact();
        if (s.Added.Count > 0)
        {
            running.AddRange(s.Added);
            s.Added.Clear();
        }
    }

    private static void Compact()
    {
        S.dirty = false;
        int w = 0;
        for (int r = 0; r < S.Running.Count; r++)
        {
            var t = S.Running[r];
            if (t.active && t.sequenceParent == null) S.Running[w++] = t;
        }
        S.Running.RemoveRange(w, S.Running.Count - w);
    }

    /// <summary>One world's running tweens.</summary>
    internal sealed class State
    {
        internal readonly List<Tween> Running = new();
        internal readonly List<Tween> Added = new();
        internal bool stepping;
        internal bool dirty;
        internal float timeScale = 1f;
        internal Ease defaultEase = Ease.OutQuad;
    }
}
