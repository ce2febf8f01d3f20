/*
 * Reads JSON into typed values and writes them to object members. SetMembers looks up each
 * property through MemberMap and calls Read, which picks a reader by the member's type; Read is
 * entered again for list and array elements, and SetMembers for nested objects. Readers signal bad
 * input with a DocumentException, and SetMembers turns it into a call of the error callback, so
 * one bad field does not stop the next unless the callback throws. The object lookup and the asset
 * resolver are fixed at construction and used only by ReadReference.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Documents;

/// <summary>
/// Turns JSON values into field values by the field's type: numbers, strings, bools, enums,
/// vectors, quaternions, colours, rects, arrays, lists, nested serializable classes, references to
/// objects of the same document ({"ref": id}) and to assets by path ({"asset": path}).
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Finds an object by id text, giving null for an unknown id. When the delegate itself is null,
    /// each {"ref": id} value is refused.
    /// </summary>
    private readonly Func<string, GameObject?>? objects;
    private readonly IAssetResolver? assets;

    public ValueReader(Func<string, GameObject?>? objects, IAssetResolver? assets)
    {
        this.objects = objects;
        this.assets = assets;
    }

    /// <summary>Sets every member of <paramref name="fields"/> on <paramref name="target"/>; errors name <paramref name="where"/>.</summary>
    public void SetMembers(object target, JsonElement fields, string where, Action<string> error, params string[] skip)
    {
        foreach (var prop in fields.EnumerateObject())
        {
            if (Array.IndexOf(skip, prop.Name) >= 0) continue;
            var member = MemberMap.Find(target.GetType(), prop.Name);
            if (member == null)
            {
                error($"{where}, field '{prop.Name}': {target.GetType().Name} has no such field or settable property");
                continue;
            }
            try
            {
                // Get is null except for lists, so only a list passes its present value. When Read
                // throws, Set is not called.
                member.Set(target, Read(prop.Value, member.Type, member.Get?.Invoke(target)));
            }
            catch (DocumentException e)
            {
                // A callback that throws does so from inside this catch block, so neither catch
                // takes it and it ends the whole SetMembers call.
                error($"{where}, field '{prop.Name}': {e.Message}");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException or FormatException or OverflowException or System.Reflection.TargetInvocationException)
            {
                // MemberMap wraps what a property setter throws in a TargetInvocationException;
                // the message inside is the one that tells what was wrong with the value.
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                error($"{where}, field '{prop.Name}': {inner.Message}");
            }
        }
    }

    /// <summary>
    /// Tests run from special to general: the built-in structs and engine objects must come before
    /// the branch for value types and serializable classes, which could otherwise claim them and
    /// read them member by member. The existing value matters only for a List&lt;T&gt;.
    /// </summary>
    public object? Read(JsonElement v, Type type, object? existing = null)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && underlying == null) throw new DocumentException($"null is not a {type.Name}");
            return null;
        }
        if (underlying != null) type = underlying;
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected("a string", v);
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Expected("true or false", v);
        if (type.IsEnum) return ReadEnum(v, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(v, type);
        if (type == typeof(Vector2)) return ReadFloats(v, 2, "xy") is var a ? new Vector2(a[0], a[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(v, 3, "xyz") is var b ? new Vector3(b[0], b[1], b[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(v, 4, "xyzw") is var c ? new Vector4(c[0], c[1], c[2], c[3]) : null;
        if (type == typeof(Quaternion)) return ReadRotation(v);
        if (type == typeof(Color)) return ReadColor(v);
        if (type == typeof(Color32)) return (Color32)ReadColor(v);
        if (type == typeof(Rect)) return ReadRect(v);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(v, type);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadList(v, type.GetElementType()!);
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The list the object made for itself is filled; otherwise a new one from the tables.
            var list = existing is IList own && own.GetType() == type ? own
                : EngineTypes.TryCreate(type) as IList ?? throw new DocumentException($"values of type {type.FullName} cannot be read from a document: no engine table makes one");
            // The document replaces the contents: a list made with 1 and 2 and given [3] ends as
            // just 3.
            list.Clear();
            foreach (var item in ReadList(v, type.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false)) && EngineTypes.TryCreate(type) is { } instance)
        {
            // SetMembers goes on past errors, but only the first message is kept; it is then
            // thrown, so the outer field reports it and the instance is dropped. Members the JSON
            // leaves out keep what the new instance had.
            string? failure = null;
            SetMembers(instance, v, type.Name, m => failure ??= m);
            if (failure != null) throw new DocumentException(failure);
            return instance;
        }
        throw new DocumentException($"values of type {type.FullName} cannot be read from a document");
    }

    /// <summary>Euler degrees [x, y, z] or a quaternion [x, y, z, w] / {"x", "y", "z", "w"}.</summary>
    public static Quaternion ReadRotation(JsonElement v)
    {
        // Only an array of three means Euler degrees. An object is read as a quaternion even when
        // it has just x, y and z, with w then 1.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var e = ReadFloats(v, 3, "xyz");
            return MathEx.Euler(e[0], e[1], e[2]);
        }
        var q = ReadFloats(v, 4, "xyzw");
        // The input need not have unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
    }

    /// <summary>
    /// The names string gives the object key for each slot and must have at least count letters; an
    /// array ignores it and must hold exactly count numbers.
    /// </summary>
    public static float[] ReadFloats(JsonElement v, int count, string names)
    {
        var result = new float[count];
        if (v.ValueKind == JsonValueKind.Array)
        {
            if (v.GetArrayLength() != count) throw new DocumentException($"expected an array of {count} numbers, got {v.GetArrayLength()}");
            int i = 0;
            foreach (var e in v.EnumerateArray()) result[i++] = Number(e);
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            for (int i = 0; i < count; i++)
            {
                // A missing key leaves 0, except w, which becomes 1: {"x": 5} read with "xyzw"
                // gives 5, 0, 0, 1. Other keys in the object are ignored.
                if (v.TryGetProperty(names[i].ToString(), out var e)) result[i] = Number(e);
                else if (names[i] == 'w') result[i] = 1f;
            }
            return result;
        }
        throw Expected($"an array of {count} numbers", v);
    }

    private static float Number(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Expected("a number", e);

    /// <summary>
    /// Hex digits are scaled from 0-255 to 0-1, but numbers in an array or object are taken as they
    /// stand.
    /// </summary>
    private static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
            {
                // Six digits get an opaque alpha: FF8000 becomes FF8000FF, which reads as about
                // (1, 0.5, 0, 1).
                if (s.Length == 6) hex = (hex << 8) | 0xFF;
                return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            throw new DocumentException($"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var rgb = ReadFloats(v, 3, "rgb");
            return new Color(rgb[0], rgb[1], rgb[2], 1f);
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            // The letter w borrows the default of 1 from ReadFloats, so a missing "a" means
            // opaque; when "a" is present it overwrites the slot.
            var rgba = ReadFloats(v, 4, "rgbw");
            if (v.TryGetProperty("a", out var a)) rgba[3] = Number(a);
            return new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        }
        var c = ReadFloats(v, 4, "rgba");
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static Rect ReadRect(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Object)
        {
            float Get(string k) => v.TryGetProperty(k, out var e) ? Number(e) : 0f;
            return new Rect(Get("x"), Get("y"), Get("width"), Get("height"));
        }
        var r = ReadFloats(v, 4, "xywh");
        return new Rect(r[0], r[1], r[2], r[3]);
    }

    private static object ReadEnum(JsonElement v, Type type)
    {
        // A number is not checked against the named values, so one without a name is accepted too.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return Enum.ToObject(type, n);
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var value) && value != null) return value;
        throw new DocumentException($"{v.GetRawText()} is not a value of {type.Name}");
    }

    private static object ReadNumber(JsonElement v, Type type)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected("a number", v);
        try
        {
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(double)) return v.GetDouble();
            if (type == typeof(decimal)) return v.GetDecimal();
            // Values above 9223372036854775807 fit a ulong but not the long used below.
            if (type == typeof(ulong)) return v.GetUInt64();
            // The other integer types go through long, and ChangeType checks the range: 300 for a
            // byte overflows and is reported as not fitting, while 1.5 is no long and falls to the
            // last error.
            if (v.TryGetInt64(out long whole)) return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw new DocumentException($"{v.GetRawText()} does not fit in a {type.Name}");
        }
        throw new DocumentException($"{v.GetRawText()} is not a whole number ({type.Name})");
    }

    private List<object?> ReadList(JsonElement v, Type elementType)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected("an array", v);
        var items = new List<object?>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            try
            {
                items.Add(Read(e, elementType));
            }
            catch (DocumentException ex)
            {
                // Indexes stack up in nested lists, as in "element 2: element 0: ...".
                throw new DocumentException($"element {i}: {ex.Message}", ex);
            }
            i++;
        }
        return items;
    }

    private EngineObject? ReadReference(JsonElement v, Type type)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected("{\"ref\": id} or {\"asset\": path}", v);
        // When both keys are present, "ref" wins and "asset" is not looked at.
        if (v.TryGetProperty("ref", out var idEl))
        {
            // Numbers and strings meet as text, so {"ref": 7} finds the object with id "7".
            string id = ObjectDocument.IdText(idEl) ?? throw new DocumentException("\"ref\" must be an object id");
            if (objects == null) throw new DocumentException($"object references ({{\"ref\": {id}}}) are only allowed in scenes and templates");
            var go = objects(id) ?? throw new DocumentException($"no object with id {id} in this document");
            EngineObject? target;
            if (v.TryGetProperty("component", out var ct) && ct.ValueKind == JsonValueKind.String)
            {
                var componentType = TypeRegistry.Resolve(ct.GetString(), typeof(Component));
                // A name the registry cannot resolve to a component type is still tried by
                // GetComponent as text.
                target = componentType != null ? go.GetComponent(componentType) : go.GetComponent(ct.GetString()!);
                if (target == null) throw new DocumentException($"object {id} has no component {ct.GetString()}");
            }
            else if (type == typeof(GameObject) || type == typeof(EngineObject))
            {
                target = go;
            }
            else if (typeof(Component).IsAssignableFrom(type))
            {
                target = go.GetComponent(type) ?? throw new DocumentException($"object {id} has no {type.Name} component");
            }
            else
            {
                throw new DocumentException($"a {type.Name} field cannot refer to an object of the document");
            }
            // Needed because "component" may name a component that exists but does not fit the
            // field.
            return type.IsInstanceOfType(target) ? target : throw new DocumentException($"{target.GetType().Name} of object {id} is not a {type.Name}");
        }
        if (v.TryGetProperty("asset", out var pathEl))
        {
            if (pathEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(pathEl.GetString())) throw new DocumentException("\"asset\" must be a path");
            // Without "type" the field's own type is asked for; with it, the named type must fit
            // the field, as a subclass does.
            var assetType = type;
            if (v.TryGetProperty("type", out var typeEl) && typeEl.ValueKind == JsonValueKind.String)
            {
                assetType = TypeRegistry.Resolve(typeEl.GetString(), typeof(EngineObject)) ?? throw new DocumentException($"unknown asset type '{typeEl.GetString()}'");
                if (!type.IsAssignableFrom(assetType)) throw new DocumentException($"an asset of type {assetType.Name} does not fit a {type.Name} field");
            }
            if (assets == null) throw new DocumentException("this document cannot refer to assets");
            string path = pathEl.GetString()!;
            return assets.LoadAsset(path, assetType) ?? throw new DocumentException($"asset '{path}' ({assetType.Name}) not found");
        }
        throw Expected("{\"ref\": id} or {\"asset\": path}", v);
    }

    private static DocumentException Expected(string what, JsonElement got) =>
        new($"expected {what}, got {Describe(got)}");

    private static string Describe(JsonElement e)
    {
        var text = e.GetRawText();
        // Cuts long JSON to 40 characters plus dots, so that a large object does not fill the
        // message.
        return text.Length > 40 ? text[..40] + "..." : text;
    }
}
