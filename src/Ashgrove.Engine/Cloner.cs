/*
 * Clones assets, or whole game object hierarchies, in ordered passes. CloneHierarchy has
 * CreateShells build every object and component empty while filling a map from original to copy;
 * CopyFields then fills the components, using the map to redirect references within the template.
 * After that the copies are registered, attached to the parent, told through OnCloned, and
 * activated last. The field lists come from the generated tables and are cached per type for all
 * clones.
 */
using System.Collections;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine;

/// <summary>
/// Copies templates. Components are created anew and their content fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>, and not <see cref="NonSerializedAttribute"/>) are
/// deep-copied; references to objects inside the template point to their copies, references
/// outside it (assets, other scene objects) are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Guarded by locking the dictionary itself. The cached arrays are handed out directly, so
    /// callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, EngineMember[]> FieldCache = new();

    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldSpace)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("the object to instantiate was destroyed", nameof(original));
        switch (original)
        {
            case GameObject go:
                return CloneHierarchy(go, parent, worldSpace);
            case Component c:
                // Cloning a component clones its whole game object. The counterpart is then picked
                // by position, which relies on the copy's component list lining up with the
                // template's.
                var copy = CloneHierarchy(c.gameObjectField, parent, worldSpace);
                int index = c.gameObjectField.components.IndexOf(c);
                return copy.components[index];
            default:
                return original.CloneAsset();
        }
    }

    private static GameObject CloneHierarchy(GameObject template, Transform? parent, bool worldSpace)
    {
        // Keys compare by identity, so two distinct objects that count as equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The whole tree must exist before any field is copied, because a field may point to a
        // component or child that comes later in the hierarchy.
        var root = CreateShells(template, map);
        foreach (var pair in map.ToArray())
        {
            if (pair.Key is Component from) CopyFields(from, (Component)pair.Value, map);
        }
        root.name = template.name + "(Clone)";
        EngineLoop.Register(root);
        RegisterSubtree(root);
        if (parent != null)
        {
            // Links the fields directly on both sides; parent and child list must agree.
            var t = root.transformField;
            t.parentField = parent;
            parent.children.Add(t);
            if (worldSpace)
            {
                // Set after linking, so the world pose is applied with the new parent in place.
                // Without worldSpace the placement copied from the template is left as it is.
                t.position = template.transformField.position;
                t.rotation = template.transformField.rotation;
            }
        }
        // A separate pass, so each OnCloned sees a hierarchy whose fields are all copied and whose
        // root is already attached, but which has not been activated.
        foreach (var pair in map)
        {
            if (pair.Key is Component from) ((Component)pair.Value).OnCloned(from);
        }
        // Skipped when the clone is inactive, whether through its own flag or an inactive parent.
        if (root.activeInHierarchy) EngineLoop.Activate(root);
        return root;
    }

    private static GameObject CreateShells(GameObject template, Dictionary<object, object> map)
    {
        // Uses the template's actual transform type, so a class derived from Transform is kept.
        var t = (Transform)EngineTypes.Create(template.transformField.GetType());
        t.CopyPlacementFrom(template.transformField);
        var go = new GameObject(template.name, t, template.activeSelf)
        {
            layer = template.layer,
            tag = template.tag,
            hideFlags = template.hideFlags,
        };
        map[template] = go;
        map[template.transformField] = t;
        foreach (var c in template.components)
        {
            // The transform was already created above. Destroyed components get no map entry, so
            // fields that refer to them keep the old reference.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)EngineTypes.Create(c.GetType());
            copy.gameObjectField = go;
            copy.hideFlags = c.hideFlags;
            // Copies the flag without going through the enabled setter, which can call into
            // EngineLoop.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.enabled);
            go.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in template.transformField.children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CreateShells(child.gameObjectField, map);
            childCopy.transformField.parentField = t;
            t.children.Add(childCopy.transformField);
        }
        return go;
    }

    /// <summary>
    /// Registers the components of the given object and everything below it, but not the object
    /// itself; the caller must have done that, as CloneHierarchy does for the root.
    /// </summary>
    private static void RegisterSubtree(GameObject go)
    {
        foreach (var c in go.components) EngineLoop.Register(c);
        foreach (var child in go.transformField.children)
        {
            EngineLoop.Register(child.gameObjectField);
            RegisterSubtree(child.gameObjectField);
        }
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        // Passes the copy's current value too, so a list made by its constructor can be refilled
        // instead of replaced.
        foreach (var f in ContentFields(from.GetType())) f.Set(to, CopyValue(f.Get!(from), map, f.Get(to)));
    }

    /// <summary>
    /// Content fields of a type, base classes included (engine bookkeeping excluded), from the
    /// generated tables: the type's own first, each class's in declaration order.
    /// </summary>
    public static EngineMember[] ContentFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<EngineMember>();
            // Walks up from the type and stops at the engine's base classes. For B derived from A
            // derived from Behaviour, B's fields come first, then A's.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                // A class without a table entry adds nothing, but the walk goes on to its base.
                if (EngineTypes.Find(t) is { } info) list.AddRange(info.Fields);
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, object? existing = null)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject o:
                // Only objects inside the template are in the map; others stay shared.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Array array:
            {
                // Multi-dimensional arrays get a shallow copy: their elements are not redirected
                // to the clones.
                if (array.Rank != 1) return array.Clone();
                var copy = Array.CreateInstanceFromArrayType(array.GetType(), array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The copy's own list when it made one, else one from the tables.
                var copy = existing is IList own && own.GetType() == value.GetType() && !ReferenceEquals(own, value)
                    ? own : (IList)EngineTypes.Create(value.GetType());
                // Removes what the constructor may have put in: 2 default items and 3 template
                // items must give 3, not 5. The identity check above keeps this from emptying the
                // template's own list.
                copy.Clear();
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType)
        {
            // Structs are copied by value; a struct that holds references keeps them as they are.
            return value;
        }
        // The attribute must be on the type itself, not inherited. These objects are not added to
        // the map, so one reached through two fields becomes two copies.
        if (type.IsDefined(typeof(SerializableAttribute), false) && EngineTypes.TryCreate(type) is { } made)
        {
            CopyFields(value, made, map);
            return made;
        }
        // Anything else, including a marked type the tables cannot create, is shared with the
        // template.
        return value;
    }
}
