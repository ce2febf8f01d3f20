/*
 * Walks the current world's object list in registration order and filters it by name, path, tag or
 * type. Every search goes through LiveObjects and skips objects inactive in the hierarchy;
 * single-result searches stop at the first match.
 */
namespace Ashgrove.Engine;

// The queries over the current world's live objects behind GameObject.Find, FindWithTag and
// Object.FindObject(s)OfType.
public static partial class EngineLoop
{
    /// <summary>
    /// Destroyed objects stay in the list until Compact runs at the end of the frame, hence the
    /// check. Objects only pending destruction are still yielded.
    /// </summary>
    internal static IEnumerable<GameObject> LiveObjects()
    {
        for (int i = 0; i < W.Objects.Count; i++)
        {
            if (!W.Objects[i].IsDestroyed) yield return W.Objects[i];
        }
    }

    internal static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            bool anchored = nameOrPath.StartsWith('/');
            // Splits at the first inner slash only: "/A/B/C" is anchored and gives "A" and "B/C",
            // the rest being resolved by Transform.Find.
            var parts = nameOrPath.Trim('/').Split('/', 2);
            foreach (var go in LiveObjects())
            {
                if (go.name != parts[0] || !go.activeInHierarchy) continue;
                if (anchored && go.transformField.parentField != null) continue;
                var t = parts.Length > 1 ? go.transformField.Find(parts[1]) : go.transformField;
                // A failed candidate doesn't end the search, since a later object may share the
                // first name.
                if (t != null && t.gameObjectField.activeInHierarchy) return t.gameObjectField;
            }
            return null;
        }
        foreach (var go in LiveObjects())
        {
            if (go.name == nameOrPath && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var go in LiveObjects())
        {
            if (go.tag == tag && go.activeInHierarchy) return go;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>() where T : EngineObject
    {
        foreach (var go in LiveObjects())
        {
            if (!go.activeInHierarchy) continue;
            if (go is T g) return g;
            foreach (var c in go.components)
            {
                // Only behaviours have an enabled flag to pass; other components match by type
                // alone.
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.enabled)) return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Disabled behaviours are included; no match gives an empty array.
    /// </summary>
    internal static T[] FindObjectsOfType<T>() where T : EngineObject
    {
        var list = new List<T>();
        foreach (var go in LiveObjects())
        {
            if (!go.activeInHierarchy) continue;
            if (go is T g) list.Add(g);
            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        }
        return list.ToArray();
    }
}
