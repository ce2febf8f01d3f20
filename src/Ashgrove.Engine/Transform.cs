/*
 * Keeps a tree of placements in which a node stores only its local position, rotation and scale;
 * world values are worked out on read by recursing up through the parents, with nothing cached.
 * World setters convert the value into the parent's space and pass it to the local setters, which
 * end in the OnPlacementChanged hook. SetParent relinks the tree and also carries over world
 * placement, scene and active state, telling EngineLoop when the active state flips.
 */
using System.Numerics;

namespace Ashgrove.Engine;

/// <summary>Placement of an object: local position, rotation and scale under its parent.</summary>
public class Transform : Component
{
    /// <summary>
    /// Null for a root. It must agree with the parent's children list, so SetParent changes both
    /// together.
    /// </summary>
    [NonSerialized]
    internal Transform? parentField;

    /// <summary>
    /// List order is the sibling order.
    /// </summary>
    [NonSerialized]
    internal readonly List<Transform> children = new();

    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            OnPlacementChanged();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalized so that repeated products do not drift from unit length; the inverses and
            // matrices here expect a unit rotation.
            localRot = Quaternion.Normalize(value);
            OnPlacementChanged();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            OnPlacementChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRot);
        set => localRotation = MathEx.Euler(value);
    }

    public Vector3 position
    {
        // Under a parent at (10, 0, 0) with scale 2 and no rotation, local (1, 0, 0) reads as (12,
        // 0, 0).
        get => parentField == null ? localPos : parentField.TransformPoint(localPos);
        set => localPosition = parentField == null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentField == null ? localRot : parentField.rotation * localRot;
        // Since world is parent * local, the parent's inverse goes on the left.
        set => localRotation = parentField == null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => parentField == null ? localScl : parentField.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(MathEx.Forward, rotation);
        set => rotation = MathEx.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(MathEx.Up, rotation);
        set => rotation = FromToRotation(MathEx.Up, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(MathEx.Right, rotation);
        set => rotation = FromToRotation(MathEx.Right, value);
    }

    /// <summary>World matrix in row-vector form: world = local * matrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Row vectors apply the leftmost matrix first: scale, then rotation, then translation,
            // the same order as TransformPoint.
            var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            return parentField == null ? m : m * parentField.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale, yields the identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = Vector3.Transform(p * localScl, localRot) + localPos;
        return parentField == null ? v : parentField.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes TransformPoint in reverse, outermost parent first, then translation, rotation and
        // scale.
        if (parentField != null) p = parentField.InverseTransformPoint(p);
        var v = Vector3.Transform(p - localPos, Quaternion.Inverse(localRot));
        return new Vector3(Div(v.X, localScl.X), Div(v.Y, localScl.Y), Div(v.Z, localScl.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// Subtracting the transformed origin cancels translation, so rotation and scale remain;
    /// TransformDirection applies rotation only.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => TransformPoint(v) - TransformPoint(Vector3.Zero);

    /// <summary>
    /// A zero scale has no inverse; 0 keeps infinities and NaN from a zero divisor out of
    /// placements.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// Writes both fields before calling the hook, so it runs once and sees the final placement.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPos = p;
        localRot = Quaternion.Normalize(r);
        OnPlacementChanged();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, MathEx.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target almost at this position gives no direction, so the rotation is kept.
        if (dir.LengthSquared() < MathEx.Epsilon) return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, MathEx.Up);

    /// <summary>Turns towards <paramref name="target"/> by at most <paramref name="maxDegrees"/>.</summary>
    public void RotateTowards(Quaternion target, float maxDegrees) => rotation = MathEx.RotateTowards(rotation, target, maxDegrees);

    /// <summary>Moves towards <paramref name="target"/> by at most <paramref name="maxDistance"/>; true once there.</summary>
    public bool MoveTowards(Vector3 target, float maxDistance)
    {
        var p = MathEx.MoveTowards(position, target, maxDistance);
        position = p;
        // Compares the computed point rather than reading position back, which could differ by
        // rounding under a parent.
        return p == target;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 1f - 1e-6f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product, so a half turn is made about a perpendicular
        // axis. UnitY steps in when the vector lies along X.
        if (d < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The half-angle form needs no trigonometry: X to Y gives (0, 0, 1, 1), normalized to 90
        // degrees about Z.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentField) return;
        // Walks up from the new parent, starting with it, so parenting to itself is refused too. A
        // cycle would make the world getters recurse without end.
        for (var p = newParent; p != null; p = p.parentField)
        {
            if (p == this) throw new InvalidOperationException($"cannot parent {name} under its own descendant {newParent!.name}");
        }
        // World placement, active state and scene must be read before relinking, as they can
        // depend on the old parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObjectField.activeInHierarchy;
        var oldScene = gameObjectField.scene;
        parentField?.children.Remove(this);
        parentField = newParent;
        newParent?.children.Add(this);
        // An object that becomes a root stays in the scene it was in.
        if (newParent == null) gameObjectField.sceneField = oldScene;
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 3 under a parent scale of 2 becomes local 1.5.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        bool nowActive = gameObjectField.activeInHierarchy;
        // Only a change in effective state is reported, after the links and placement are final.
        if (wasActive != nowActive)
        {
            if (nowActive) EngineLoop.Activate(gameObjectField);
            else EngineLoop.Deactivate(gameObjectField);
        }
    }

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? SceneManager.RootIndex(gameObjectField);

    public void SetSiblingIndex(int index)
    {
        // Roots are not in a children list, so the call leaves them alone.
        if (parentField == null) return;
        var list = parentField.children;
        list.Remove(this);
        // The clamp uses the count after removal: in A, B, C, moving A to index 5 inserts at 2 and
        // gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnParentChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // Starts at this, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.parentField)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of names separated by "/" (active or not).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "a//b" equals "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.gameObjectField.name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            // The first sibling with a matching name is taken, with no return to later namesakes
            // if the rest of the path fails.
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindChild(string path) => Find(path);

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes the child from this list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal virtual void CopyPlacementFrom(Transform other)
    {
        // Copies the fields directly, so OnPlacementChanged is not called; parent and children
        // stay as they are.
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
    }

    /// <summary>Hook for derived transforms (UI rectangles) to mark their layout dirty.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    /// <summary>
    /// Called after a new parent is set and after a reorder among siblings.
    /// </summary>
    protected virtual void OnParentChanged()
    {
    }
}
