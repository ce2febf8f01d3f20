namespace Ashgrove.Engine.Tweening;

/// <summary>
/// Steps every running top-level tween once per frame, after LateUpdate and before rendering, so
/// the frame draws the values of its own time. Tweens whose engine target was destroyed are
/// killed first. Steady frames allocate nothing.
/// </summary>
internal static class TweenManager
{
    private static readonly List<Tween> Running = new();
    private static readonly List<Tween> Added = new();
    private static bool stepping;
    private static bool dirty;

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in Running) if (t.active && t.sequenceParent == null) n++;
            foreach (var t in Added) if (t.active && t.sequenceParent == null) n++;
            return n;
        }
    }

    public static void Add(Tween tween)
    {
        if (stepping) Added.Add(tween);
        else Running.Add(tween);
    }

    /// <summary>A tween taken into a sequence leaves the running list at the next compaction.</summary>
    public static void Remove(Tween tween) => dirty = true;

    public static void MarkDirty() => dirty = true;

    /// <summary>The live top-level tweens, for searches by target or id; a copy, so callers may kill while walking it.</summary>
    public static List<Tween> Snapshot()
    {
        var list = new List<Tween>(Running.Count + Added.Count);
        foreach (var t in Running) if (t.active && t.sequenceParent == null) list.Add(t);
        foreach (var t in Added) if (t.active && t.sequenceParent == null) list.Add(t);
        return list;
    }

    internal static void Step()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        stepping = true;
        try
        {
            int count = Running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = Running[i];
                if (!t.active || t.sequenceParent != null) continue;
                if (t.target is Object o && o.IsDestroyed)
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
                    Log.Exception(e);
                    t.KillNow();
                }
            }
        }
        finally
        {
            stepping = false;
        }
        if (dirty) Compact();
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    private static void Compact()
    {
        dirty = false;
        int w = 0;
        for (int r = 0; r < Running.Count; r++)
        {
            var t = Running[r];
            if (t.active && t.sequenceParent == null) Running[w++] = t;
        }
        Running.RemoveRange(w, Running.Count - w);
    }

    internal static void Reset()
    {
        Running.Clear();
        Added.Clear();
        stepping = false;
        dirty = false;
        Tweens.ResetDefaults();
    }
}
