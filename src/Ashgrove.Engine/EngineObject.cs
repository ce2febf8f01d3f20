namespace Ashgrove.Engine;

/// <summary>
/// Base of scene objects, components and assets. A destroyed object compares equal to null, so
/// "still exists" checks (<c>obj != null</c>, <c>if (obj)</c>) work on references kept past a destroy.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private string objectName = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    public int InstanceId { get; private set; }

    public int GetInstanceID() => InstanceId;

    /// <summary>True once the object was actually destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a deferred destroy is waiting for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = !IsAlive(a);
        bool bMissing = !IsAlive(b);
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineLoop.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys now. Engine code and tools only; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineLoop.DestroyNow(obj!);
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => (T)Cloner.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => (T)Cloner.Instantiate(original, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        (T)Cloner.Instantiate(original, parent, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = (T)Cloner.Instantiate(original, parent, true);
        var t = copy as Transform ?? (copy as Component)?.transform ?? (copy as GameObject)?.transform;
        t?.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public static T? FindObjectOfType<T>() where T : EngineObject => EngineLoop.FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : EngineObject => EngineLoop.FindObjectsOfType<T>();

    /// <summary>Copies this object for <c>Instantiate</c> of an asset that is not a scene object.</summary>
    protected internal virtual EngineObject CloneAsset()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref nextInstanceId);
        copy.IsDestroyed = false;
        copy.IsDestroyPending = false;
        return copy;
    }
}
