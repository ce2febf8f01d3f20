namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Keyframed curves for legacy animation: each curve drives one float of an object under the
/// animated one (found by its path, "" for the object itself) — a transform's local position,
/// Euler angles or scale per axis ("localPosition.x"), or a float field or property of one of
/// the object's components. The clip is as long as its last key.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<Binding> bindings = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name)
    {
        this.name = name;
    }

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>The time of the last key of any curve, in seconds.</summary>
    public float length
    {
        get
        {
            float end = 0f;
            foreach (var b in bindings)
            {
                if (b.Curve.length > 0) end = MathF.Max(end, b.Curve.keys[^1].time);
            }
            return end;
        }
    }

    public bool empty => bindings.Count == 0;

    internal IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>Sets the curve of one float (replacing any earlier one for it); a null curve removes it.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform) && !AnimatedProperty.IsTransformProperty(propertyName))
            throw new ArgumentException($"a transform curve drives localPosition, localEulerAngles or localScale with .x, .y or .z, not {propertyName}", nameof(propertyName));
        bindings.RemoveAll(b => b.Path == relativePath && b.Type == type && b.Property == propertyName);
        if (curve != null) bindings.Add(new Binding(relativePath, type, propertyName, curve));
    }

    public void ClearCurves() => bindings.Clear();

    /// <summary>Puts <paramref name="go"/> in the pose of this clip at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var b in bindings) AnimatedProperty.Set(go.transform, b, b.Curve.Evaluate(time));
    }

    /// <summary>One curve and the float it drives.</summary>
    internal sealed record Binding(string Path, Type Type, string Property, AnimationCurve Curve);
}
