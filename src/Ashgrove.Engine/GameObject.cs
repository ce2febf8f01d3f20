/*
 * Keeps one scene object's state: its own active flag, its component list and the transform whose
 * parent and child links form the hierarchy. Construction makes the transform first, registers the
 * object with EngineLoop, then adds the requested components, because adding one reads the
 * transform. Activation and component changes update the fields here before EngineLoop is told, so
 * code it runs sees the finished state. Searches and messages walk the same component list and
 * transform links, skipping destroyed components. Messages reach methods by name through the
 * nested dispatcher, which caches its lookups per type and name.
 */
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine;

/// <summary>A scene object: a name, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Slot 0 holds the transform: both ways of building an object add it first, and
    /// ReplaceTransform overwrites that slot by index. Inserting before it or reordering the list
    /// would break the swap.
    /// </summary>
    internal readonly List<Component> components = new();
    internal Transform transformField;
    /// <summary>
    /// The scene property reads this from the root object only, so a value on a child has no effect
    /// there; null on the root means the active scene.
    /// </summary>
    internal Scene? sceneField;
    /// <summary>
    /// This object's own switch only; activeInHierarchy combines it with those of the ancestors.
    /// </summary>
    private bool selfActive = true;

    public GameObject()
        : this("New Game Object")
    {
    }

    /// <summary>
    /// The null binds to the array itself, not to an array with one null element, so both passes
    /// over componentTypes are skipped.
    /// </summary>
    public GameObject(string name)
        : this(name, null)
    {
    }

    /// <summary>Creates an object in the active scene; a <see cref="RectTransform"/>-like type may be named for the transform.</summary>
    public GameObject(string name, params Type[]? componentTypes)
    {
        this.name = name;
        var transformType = typeof(Transform);
        if (componentTypes != null)
        {
            // The transform type has to be known before anything is created. The last transform
            // type named wins: for A, RectTransform, B the object gets a RectTransform in slot 0,
            // then A and B in that order.
            foreach (var t in componentTypes)
            {
                if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
            }
        }
        transformField = (Transform)EngineTypes.Create(transformType);
        transformField.gameObjectField = this;
        components.Add(transformField);
        EngineLoop.Register(this);
        if (componentTypes != null)
        {
            foreach (var t in componentTypes)
            {
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
            }
        }
    }

    /// <summary>Made by the cloner and the scene loader: no components yet, not registered.</summary>
    internal GameObject(string name, Transform transform, bool active)
    {
        this.name = name;
        // Stored directly, so no activation call is made; registering and waking are left to the
        // caller.
        selfActive = active;
        transformField = transform;
        transform.gameObjectField = this;
        components.Add(transform);
    }

    public Transform transform => transformField;

    /// <summary>
    /// True for an object of a loaded template: an asset that is copied with <c>Instantiate</c>,
    /// lives in no scene and never receives life-cycle calls.
    /// </summary>
    public bool isTemplate { get; internal set; }

    public int layer { get; set; }

    public string tag { get; set; } = "Untagged";

    public bool activeSelf => selfActive;

    /// <summary>
    /// Worked out on each read by walking to the root, so nothing needs updating when an ancestor
    /// is switched or the object is moved. With A on, B off and C on in A/B/C, C is inactive
    /// because the walk stops at B.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transformField; t != null; t = t.parentField)
            {
                if (!t.gameObjectField.selfActive) return false;
            }
            return true;
        }
    }

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene scene => transformField.root.gameObjectField.sceneField ?? SceneManager.GetActiveScene();

    public GameObject gameObject => this;

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        // A template gets no life-cycle calls, so only the flag changes; copies can take it over.
        if (isTemplate)
        {
            selfActive = value;
            return;
        }
        // EngineLoop is told only when the effective state flips. Under an inactive parent both
        // readings are false, so the new flag is just kept and counts once the parent is switched
        // on.
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) EngineLoop.Activate(this);
        else EngineLoop.Deactivate(this);
    }

    /// <summary>
    /// Changes the flag without telling EngineLoop, so the caller answers for any activation or
    /// deactivation that should go with it.
    /// </summary>
    internal void SetActiveSilently(bool value) => selfActive = value;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {name}");
        // An object has exactly one transform, so a transform type never goes through
        // AttachComponent. If the present one is already of that type or derived from it, it is
        // returned unchanged; otherwise it is swapped.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(transformField)) return transformField;
            return ReplaceTransform(type);
        }
        // The cast turns both a failed creation and an object of the wrong type into null, so
        // either ends in the exception before the list is touched.
        var c = EngineTypes.TryCreate(type) as Component
            ?? throw new ArgumentException($"{type.FullName} has no engine table to make it from", nameof(type));
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The back reference and the list entry come before Register and Wake, so code run by waking
    /// can already reach the object and find the component. On an inactive object the component is
    /// registered but not woken here.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.gameObjectField = this;
        components.Add(c);
        if (isTemplate) return;
        EngineLoop.Register(c);
        if (activeInHierarchy) EngineLoop.Wake(c);
    }

    // A UI element swaps its plain transform for a rectangle; placement and children carry over.
    private Transform ReplaceTransform(Type type)
    {
        var old = transformField;
        var t = EngineTypes.TryCreate(type) as Transform
            ?? throw new ArgumentException($"{type.FullName} has no engine table to make it from", nameof(type));
        t.gameObjectField = this;
        t.CopyPlacementFrom(old);
        t.parentField = old.parentField;
        if (old.parentField != null)
        {
            // The new transform takes the old one's index, keeping sibling order: x, old, y
            // becomes x, t, y. Removing and appending would move it to the end.
            int i = old.parentField.children.IndexOf(old);
            old.parentField.children[i] = t;
        }
        foreach (var child in old.children)
        {
            child.parentField = t;
            t.children.Add(child);
        }
        // Cleared only after the loop, since changing a list while foreach runs over it throws.
        // The old transform then has no links left into the live hierarchy.
        old.children.Clear();
        old.parentField = null;
        components[0] = t;
        transformField = t;
        // Only the old transform is retired, not the object; code still holding a reference to it
        // can tell that it is gone.
        old.IsDestroyed = true;
        EngineLoop.Register(t);
        return t;
    }

    /// <summary>
    /// T need only be a class type, so interfaces and base classes match too. With several matches
    /// the earliest added wins, the transform being first.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Finds a component by its class name (short or full), as scripts ask for one.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            // Climbs from the concrete class and stops before Component, so a component is also
            // found by the name of a base class, but asking for "Component" itself finds nothing.
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName) return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Empties the caller's list first, so one list can be reused between calls without old results
    /// staying in it.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Returns before looking at the object's own components, so an inactive object hides its
        // whole subtree, itself included, unless includeInactive is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transformField.children)
        {
            var found = child.gameObjectField.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; the public callers supply
    /// an empty one. Results come parent first, then each child's subtree in sibling order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in transformField.children) child.gameObjectField.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformField; t != null; t = t.parentField)
        {
            var c = t.gameObjectField.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object by name, or by a path "A/B/C" from a root (a leading "/" anchors it
    /// to a root object).
    /// </summary>
    public static GameObject? Find(string nameOrPath) => EngineLoop.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineLoop.FindWithTag(tag);

    /// <summary>Calls the method named <paramref name="methodName"/> on every component of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        // Iterates over a copy because a handler may add or remove components, which would make
        // foreach over the live list throw. Components added meanwhile miss this message, and
        // those destroyed meanwhile are skipped below.
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed) continue;
            // A disabled behaviour does not count as a receiver either, so if it is the only one
            // with the method, the error below is logged.
            if (c is Behaviour b && !b.enabled) continue;
            if (MessageDispatch.Invoke(c, methodName, value)) received = true;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>Sends the message to this object and every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool any = false;
        // The parent is read after this level's handlers have run, so a handler that moves the
        // object changes which ancestors come next.
        for (var t = transformField; t != null; t = t.parentField)
        {
            foreach (var c in t.gameObjectField.components.ToArray())
            {
                if (!c.IsDestroyed && MessageDispatch.Invoke(c, methodName, value)) any = true;
            }
        }
        if (!any && options == SendMessageOptions.RequireReceiver) Log.Error($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>Sends the message to this object and all of its descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool any = Broadcast(methodName, value);
        if (!any && options == SendMessageOptions.RequireReceiver) Log.Error($"BroadcastMessage {methodName} has no receiver!");
    }

    private bool Broadcast(string methodName, object? value)
    {
        bool any = false;
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed && MessageDispatch.Invoke(c, methodName, value)) any = true;
        }
        // The |= always evaluates the call; a short-circuiting || would stop the broadcast at the
        // first child after a receiver was found. The children are copied for the same reason as
        // the components.
        foreach (var child in transformField.children.ToArray()) any |= child.gameObjectField.Broadcast(methodName, value);
        return any;
    }

    /// <summary>Calls message methods by name through the generated tables of the component's classes.</summary>
    internal static class MessageDispatch
    {
        /// <summary>
        /// Shared by all objects and guarded by its own lock. Names without a match are stored as
        /// empty arrays, so repeated misses cost one lookup.
        /// </summary>
        private static readonly Dictionary<(Type, string), EngineMessage[]> Cache = new();

        /// <summary>
        /// Calls at most one method per component: the first in Lookup order that accepts the
        /// value. If both a class and its base declare the name, the base's runs only when the
        /// derived one rejects the value.
        /// </summary>
        public static bool Invoke(Component c, string methodName, object? value)
        {
            foreach (var m in Lookup(c.GetType(), methodName))
            {
                if (!m.Accepts(value)) continue;
                try
                {
                    m.Invoke(c, value);
                }
                catch (Exception e)
                {
                    // A throwing handler is reported and still counts as having received the
                    // message, so the remaining components get theirs.
                    EngineLoop.Caught(CaughtErrorKind.Component, e);
                }
                return true;
            }
            return false;
        }

        /// <summary>The methods of that name, the most derived class's first, each class's in declaration order.</summary>
        internal static EngineMessage[] Lookup(Type type, string name)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name), out var found)) return found;
                var list = new List<EngineMessage>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    if (EngineTypes.Find(t) is not { } info)
                    {
                        Log.Error($"SendMessage {name}: {t.FullName} has no engine table");
                        // Skips only this class; its base classes are still searched. As the
                        // result is cached, the error appears once per type and name.
                        continue;
                    }
                    foreach (var m in info.Messages)
                    {
                        if (m.Name == name) list.Add(m);
                    }
                }
                found = list.ToArray();
                Cache[(type, name)] = found;
                return found;
            }
        }
    }
}
