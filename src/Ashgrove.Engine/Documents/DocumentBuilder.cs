/*
 * Turns an ObjectDocument into GameObjects in passes over its records: objects and components are
 * made, parents linked, placement and fields written, and last come the OnAfterDeserialize calls
 * and, for a scene, registration with EngineLoop. The order matters because a parent or field may
 * name an object that stands later in the document. BuildTemplate and BuildScene share these
 * passes through Build, but one hands it an error callback that throws and the other one that logs
 * and returns. Code after an error call must therefore leave a state from which the build can go
 * on.
 */
using System.Text.Json;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// Makes objects from a document. A template is built strictly (the first error fails it) into
/// objects that belong to no scene and never receive life-cycle calls; a scene is built
/// leniently (each error is logged and the rest loads) into the active scene and then activated.
/// </summary>
internal static class DocumentBuilder
{
    /// <summary>
    /// Keys that CreateTransform and ApplyPlacement read themselves; SetMembers skips them, by
    /// exact case, so the remaining keys of a transform are set as its members.
    /// </summary>
    private static readonly string[] PlacementKeys = ["type", "position", "rotation", "scale"];

    /// <summary>Builds a template: the one root object of the document, with its children.</summary>
    public static GameObject BuildTemplate(ObjectDocument doc, IAssetResolver resolver)
    {
        var roots = Build(doc, resolver, message => throw new DocumentException(message), template: true);
        if (roots.Count != 1) throw new DocumentException($"Document '{doc.Name}': a template needs exactly one root object, found {roots.Count}");
        return roots[0];
    }

    /// <summary>Builds a scene's objects in the active scene; errors are logged, the rest loads.</summary>
    public static IReadOnlyList<GameObject> BuildScene(ObjectDocument doc, IAssetResolver resolver)
    {
        var roots = Build(doc, resolver, Log.Error, template: false);
        foreach (var root in roots)
        {
            // Roots are activated only once Build has finished every object, and each is tested on
            // its own turn; one that is destroyed or inactive by then is skipped but stays in the
            // returned list.
            if (!root.IsDestroyed && root.activeInHierarchy) EngineLoop.Activate(root);
        }
        return roots;
    }

    private static List<GameObject> Build(ObjectDocument doc, IAssetResolver resolver, Action<string> error, bool template)
    {
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var built = new List<(ObjectRecord Record, GameObject Go, List<(ComponentRecord Rec, Component C)> Components)>();
        foreach (var record in doc.Objects)
        {
            string where = $"Document '{doc.Name}', {record}";
            // The first record keeps the id; a later one is dropped with its components, and
            // children that name the id go to the first.
            if (byId.ContainsKey(record.Id))
            {
                error($"{where}: the id is used twice");
                continue;
            }
            var transform = CreateTransform(record, where, error);
            var go = new GameObject(record.Name, transform, record.Active) { layer = record.Layer, tag = record.Tag, isTemplate = template };
            byId[record.Id] = go;
            var components = new List<(ComponentRecord, Component)>();
            foreach (var cr in record.Components)
            {
                var c = CreateComponent(cr, go, $"{where}, component '{cr.Type}'", error);
                if (c != null) components.Add((cr, c));
            }
            built.Add((record, go, components));
        }

        // Linking waits until all ids are known, so a child may be written before its parent.
        // Roots and children both end up in document order.
        var roots = new List<GameObject>();
        foreach (var (record, go, _) in built)
        {
            if (record.Parent == null)
            {
                roots.Add(go);
                continue;
            }
            if (!byId.TryGetValue(record.Parent, out var parent))
            {
                error($"Document '{doc.Name}', {record}: parent id {record.Parent} is not in the document");
                roots.Add(go);
                continue;
            }
            // With A under B and B under A, A is linked first; when B's turn comes, its parent A
            // already hangs below B, so B is reported and kept as a root.
            if (parent.transformField.IsChildOf(go.transformField))
            {
                error($"Document '{doc.Name}', {record}: parent id {record.Parent} would make a cycle");
                roots.Add(go);
                continue;
            }
            // The link is held on both sides, so the two must change together.
            go.transformField.parentField = parent.transformField;
            parent.transformField.children.Add(go.transformField);
        }

        var reader = new ValueReader(id => byId.GetValueOrDefault(id), resolver);
        // An object referred to here exists with its components, but its own fields may still be
        // unset when it stands later in the document.
        foreach (var (record, go, components) in built)
        {
            string where = $"Document '{doc.Name}', {record}";
            if (record.Transform is { } t) ApplyPlacement(go.transformField, t, reader, $"{where}, transform", error);
            foreach (var (cr, c) in components)
            {
                if (cr.Fields is { } fields) reader.SetMembers(c, fields, $"{where}, component '{cr.Type}'", error);
            }
        }

        foreach (var (record, go, components) in built)
        {
            foreach (var (_, c) in components)
            {
                if (c is not ISerializationCallbackReceiver receiver) continue;
                // A scene reports the failure and still registers the object; for a template the
                // filter does not match, so the receiver's own exception leaves Build unwrapped.
                try
                {
                    receiver.OnAfterDeserialize();
                }
                catch (Exception e) when (!template)
                {
                    error($"Document '{doc.Name}', {record}, component '{c.GetType().Name}': OnAfterDeserialize failed: {e.Message}");
                }
            }
            if (!template) RegisterWithEngine(go);
        }
        return roots;
    }

    /// <summary>
    /// A missing or non-string "type" gives a plain Transform without an error; a name that cannot
    /// be made is reported first, then falls back to the same.
    /// </summary>
    private static Transform CreateTransform(ObjectRecord record, string where, Action<string> error)
    {
        if (record.Transform is { } t && t.TryGetProperty("type", out var typeEl) && typeEl.ValueKind == JsonValueKind.String)
        {
            var type = TypeRegistry.Resolve(typeEl.GetString(), typeof(Transform));
            if (type != null && !type.IsAbstract && EngineTypes.TryCreate(type) is Transform made) return made;
            error($"{where}, transform: unknown transform type '{typeEl.GetString()}'");
        }
        return new Transform();
    }

    private static Component? CreateComponent(ComponentRecord cr, GameObject go, string where, Action<string> error)
    {
        var type = TypeRegistry.Resolve(cr.Type);
        if (type == null)
        {
            error($"{where}: unknown component type '{cr.Type}'");
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            error($"{where}: {type.FullName} is not a component type");
            return null;
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            error($"{where}: the transform is written under \"transform\", not as a component");
            return null;
        }
        if (EngineTypes.TryCreate(type) is not Component c)
        {
            error($"{where}: {type.FullName} has no engine table to make it from");
            return null;
        }
        c.gameObjectField = go;
        // The flag is applied only to a Behaviour; for other components the document's value has
        // no effect.
        if (c is Behaviour b) b.SetEnabledSilently(cr.Enabled);
        go.components.Add(c);
        return c;
    }

    private static void ApplyPlacement(Transform t, JsonElement placement, ValueReader reader, string where, Action<string> error)
    {
        // One try covers all three keys: a bad position also leaves rotation and scale unset,
        // while the other members below are still set when error returns.
        try
        {
            if (placement.TryGetProperty("position", out var p)) t.localPosition = ReadVector3(p);
            if (placement.TryGetProperty("rotation", out var r)) t.localRotation = ValueReader.ReadRotation(r);
            if (placement.TryGetProperty("scale", out var s)) t.localScale = ReadVector3(s);
        }
        catch (DocumentException e)
        {
            error($"{where}: {e.Message}");
        }
        reader.SetMembers(t, placement, where, error, PlacementKeys);
    }

    private static System.Numerics.Vector3 ReadVector3(JsonElement e)
    {
        var f = ValueReader.ReadFloats(e, 3, "xyz");
        return new System.Numerics.Vector3(f[0], f[1], f[2]);
    }

    private static void RegisterWithEngine(GameObject go)
    {
        EngineLoop.Register(go);
        foreach (var c in go.components) EngineLoop.Register(c);
    }
}
