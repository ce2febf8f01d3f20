/*
 * Turns a JSON skeleton document into SkeletonData in one strict pass. Read parses the text and
 * hands the root to a new reader, whose lists collect bones first, then slots, then clips, because
 * each stage looks up names gathered by the one before. Names become list indices, which the
 * timelines use to reach their bone or slot. Sprites are loaded as their paths are met and shared
 * through one dictionary. The small helpers at the end check each value, and a broken rule throws
 * a SkeletonFormatException that names the document and the place, so no partial skeleton is
 * returned.
 */
using System.Text.Json;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Skeleton;

/// <summary>Reads the JSON skeleton document into <see cref="SkeletonData"/>. Anything it does not understand fails the whole document.</summary>
internal sealed class SkeletonDocumentReader
{
    private readonly string document;
    private readonly IAssetResolver resolver;
    /// <summary>
    /// Kept in document order; an element's place in this list is the index stored in its BoneData.
    /// </summary>
    private readonly List<BoneData> bones = new();
    private readonly List<SlotData> slots = new();
    /// <summary>
    /// Sprites loaded so far by path, compared by exact characters. The finished SkeletonData
    /// receives this same dictionary and answers GetSprite from it.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    private SkeletonDocumentReader(string document, IAssetResolver resolver)
    {
        this.document = document;
        this.resolver = resolver;
    }

    public static SkeletonData Read(byte[] json, string document, IAssetResolver resolver)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the JsonDocument, which is disposed when the try block ends; the
            // bare root element would be unusable afterwards.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SkeletonFormatException($"Skeleton '{document}' is not valid JSON: {e.Message}", e);
        }
        return new SkeletonDocumentReader(document, resolver).ReadRoot(root);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and switch expressions and the compiler sees that the path ends.
    /// </summary>
    private SkeletonFormatException Fail(string what) => new($"Skeleton '{document}': {what}");

    private SkeletonData ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("the document must be an object");
        Only(root, "the document", "pixelsPerUnit", "bones", "slots", "animations");
        float ppu = root.TryGetProperty("pixelsPerUnit", out var ppuEl) ? Number(ppuEl, "pixelsPerUnit") : 100f;
        // The value later divides bone positions, so zero must not get through.
        if (!(ppu > 0f)) throw Fail("pixelsPerUnit must be positive");

        if (!root.TryGetProperty("bones", out var bonesEl) || bonesEl.ValueKind != JsonValueKind.Array || bonesEl.GetArrayLength() == 0)
            throw Fail("\"bones\" must be a list of at least one bone");
        // Bones are read before slots and animations, since both look bones up by name in the list
        // filled here.
        foreach (var b in bonesEl.EnumerateArray()) ReadBone(b);

        if (root.TryGetProperty("slots", out var slotsEl))
        {
            if (slotsEl.ValueKind != JsonValueKind.Array) throw Fail("\"slots\" must be a list");
            foreach (var s in slotsEl.EnumerateArray()) ReadSlot(s);
        }

        var clips = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var animsEl))
        {
            if (animsEl.ValueKind != JsonValueKind.Object) throw Fail("\"animations\" must be an object of animations by name");
            foreach (var a in animsEl.EnumerateObject()) clips[a.Name] = ReadClip(a.Name, a.Value);
        }
        return new SkeletonData(bones.ToArray(), slots.ToArray(), clips, sprites, ppu);
    }

    /// <summary>
    /// Adds one bone to the list. The rules here give a single root at index 0 and put each parent
    /// before its children, the order that Skeleton needs to build bones and work out their
    /// placements in one forward pass.
    /// </summary>
    private void ReadBone(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail("every bone must be an object");
        Only(el, "a bone", "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
        string name = Text(el, "name", "a bone");
        if (bones.Exists(b => b.name == name)) throw Fail($"bone '{name}' is listed twice");
        BoneData? parent = null;
        if (el.TryGetProperty("parent", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            string parentName = p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Fail($"bone '{name}': \"parent\" must be a bone name");
            // The search sees only bones already added, so a forward reference fails, and so does
            // a bone that names itself; cycles cannot form.
            parent = bones.Find(b => b.name == parentName) ?? throw Fail($"bone '{name}': parent '{parentName}' must be listed before it");
        }
        else if (bones.Count > 0)
        {
            throw Fail($"bone '{name}': only the first bone may have no parent");
        }
        // The count before the add is the new bone's index: the first bone gets 0, the next 1.
        // Absent scales fall back to 1 and the other values to 0, which leaves the bone lying
        // exactly on its parent.
        var bone = new BoneData(bones.Count, name, parent)
        {
            x = Optional(el, "x", 0f),
            y = Optional(el, "y", 0f),
            rotation = Optional(el, "rotation", 0f),
            scaleX = Optional(el, "scaleX", 1f),
            scaleY = Optional(el, "scaleY", 1f),
        };
        bones.Add(bone);
    }

    /// <summary>
    /// Adds one slot to the list. Its index is its position in the document, which is also the draw
    /// order, so moving slots in the document changes what is drawn on top. A slot without an
    /// attachment starts with none, and one without a colour starts white.
    /// </summary>
    private void ReadSlot(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail("every slot must be an object");
        Only(el, "a slot", "name", "bone", "attachment", "color");
        string name = Text(el, "name", "a slot");
        if (slots.Exists(s => s.name == name)) throw Fail($"slot '{name}' is listed twice");
        string boneName = Text(el, "bone", $"slot '{name}'");
        var bone = bones.Find(b => b.name == boneName) ?? throw Fail($"slot '{name}': unknown bone '{boneName}'");
        var slot = new SlotData(slots.Count, name, bone)
        {
            attachment = Attachment(el, "attachment", $"slot '{name}'"),
            color = el.TryGetProperty("color", out var c) ? ColorOf(c, $"slot '{name}'") : Color.white,
        };
        slots.Add(slot);
    }

    /// <summary>
    /// Builds one clip from its bone timelines followed by its slot timelines, each group in
    /// document order. Bone and slot names are resolved to indices here, so the timelines hold no
    /// names to look up while playing.
    /// </summary>
    private SkeletonClip ReadClip(string name, JsonElement el)
    {
        string where = $"animation '{name}'";
        if (el.ValueKind != JsonValueKind.Object) throw Fail($"{where} must be an object");
        Only(el, where, "duration", "bones", "slots");
        var timelines = new List<SkeletonTimeline>();
        if (el.TryGetProperty("bones", out var bonesEl))
        {
            if (bonesEl.ValueKind != JsonValueKind.Object) throw Fail($"{where}: \"bones\" must be an object of timelines by bone name");
            foreach (var b in bonesEl.EnumerateObject())
            {
                var bone = bones.Find(x => x.name == b.Name) ?? throw Fail($"{where}: unknown bone '{b.Name}'");
                if (b.Value.ValueKind != JsonValueKind.Object) throw Fail($"{where}, bone '{b.Name}': timelines must be an object");
                foreach (var t in b.Value.EnumerateObject())
                {
                    var kind = t.Name switch
                    {
                        "translate" => BoneTimelineKind.Translate,
                        "rotate" => BoneTimelineKind.Rotate,
                        "scale" => BoneTimelineKind.Scale,
                        _ => throw Fail($"{where}, bone '{b.Name}': unknown timeline '{t.Name}' (translate, rotate or scale)"),
                    };
                    timelines.Add(ReadBoneTimeline(bone.index, kind, t.Value, $"{where}, bone '{b.Name}' {t.Name}"));
                }
            }
        }
        if (el.TryGetProperty("slots", out var slotsEl))
        {
            if (slotsEl.ValueKind != JsonValueKind.Object) throw Fail($"{where}: \"slots\" must be an object of timelines by slot name");
            foreach (var s in slotsEl.EnumerateObject())
            {
                var slot = slots.Find(x => x.name == s.Name) ?? throw Fail($"{where}: unknown slot '{s.Name}'");
                if (s.Value.ValueKind != JsonValueKind.Object) throw Fail($"{where}, slot '{s.Name}': timelines must be an object");
                foreach (var t in s.Value.EnumerateObject())
                {
                    string at = $"{where}, slot '{s.Name}' {t.Name}";
                    timelines.Add(t.Name switch
                    {
                        "attachment" => ReadAttachmentTimeline(slot.index, t.Value, at),
                        "color" => ReadColorTimeline(slot.index, t.Value, at),
                        _ => throw Fail($"{where}, slot '{s.Name}': unknown timeline '{t.Name}' (attachment or color)"),
                    });
                }
            }
        }
        float last = 0f;
        foreach (var t in timelines) last = MathF.Max(last, t.LastTime);
        // Without a written duration the clip ends at its latest key: timelines ending at 0.5 and
        // 1.2 seconds give 1.2, and a clip with no timelines gives 0. A written duration is taken
        // as it is, even if keys lie beyond it.
        float duration = el.TryGetProperty("duration", out var d) ? Number(d, $"{where} duration") : last;
        if (duration < 0f) throw Fail($"{where}: duration must not be negative");
        return new SkeletonClip(name, duration, timelines.ToArray());
    }

    /// <summary>
    /// Checks what all timelines have in common and fills two arrays, times and stepped, that run
    /// parallel to the returned keys. The caller names its own value fields in allowed and reads
    /// them from the returned elements.
    /// </summary>
    private List<JsonElement> Keys(JsonElement el, string where, out float[] times, out bool[] stepped, params string[] allowed)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() == 0) throw Fail($"{where}: keys must be a list of at least one key");
        var keys = new List<JsonElement>();
        times = new float[el.GetArrayLength()];
        stepped = new bool[times.Length];
        string[] fields = [.. allowed, "time", "curve"];
        foreach (var k in el.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object) throw Fail($"{where}: every key must be an object");
            Only(k, where + " key", fields);
            int i = keys.Count;
            times[i] = Optional(k, "time", 0f);
            // Equal neighbouring times pass: 0, 0.5, 0.5 is accepted, while 0, 0.5, 0.4 fails. A
            // missing time counts as 0, so it fails after any key later than 0.
            if (times[i] < 0f || (i > 0 && times[i] < times[i - 1])) throw Fail($"{where}: key times must not be negative and must not go back");
            if (k.TryGetProperty("curve", out var curve))
            {
                // A curve that is not a string becomes null and falls into the failing case below.
                // A key with no curve at all keeps the array's default of false, which is linear.
                string? c = curve.ValueKind == JsonValueKind.String ? curve.GetString() : null;
                stepped[i] = c switch
                {
                    "stepped" => true,
                    "linear" => false,
                    _ => throw Fail($"{where}: curve must be \"linear\" or \"stepped\""),
                };
            }
            keys.Add(k);
        }
        return keys;
    }

    private BoneTimeline ReadBoneTimeline(int bone, BoneTimelineKind kind, JsonElement el, string where)
    {
        var keys = kind == BoneTimelineKind.Rotate
            ? Keys(el, where, out var times, out var stepped, "angle")
            : Keys(el, where, out times, out stepped, "x", "y");
        // Two numbers a key, as BoneTimeline expects: key 3 uses entries 6 and 7. For rotation the
        // second entry stays 0.
        var values = new float[keys.Count * 2];
        // An absent axis must leave the setup pose unchanged. BoneTimeline multiplies scale but
        // adds translation, hence 1 for scale and 0 otherwise.
        float rest = kind == BoneTimelineKind.Scale ? 1f : 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            if (kind == BoneTimelineKind.Rotate)
            {
                values[i * 2] = Optional(keys[i], "angle", 0f);
            }
            else
            {
                values[i * 2] = Optional(keys[i], "x", rest);
                values[i * 2 + 1] = Optional(keys[i], "y", rest);
            }
        }
        return new BoneTimeline(bone, kind, times, values, stepped);
    }

    /// <summary>
    /// Reads sprite path keys; a null or absent name is kept as null, meaning no attachment from
    /// that key on. Keys still checks any curve value, but the flags are dropped because the
    /// attachment timeline takes none.
    /// </summary>
    private SlotAttachmentTimeline ReadAttachmentTimeline(int slot, JsonElement el, string where)
    {
        var keys = Keys(el, where, out var times, out _, "name");
        var names = new string?[keys.Count];
        for (int i = 0; i < keys.Count; i++) names[i] = Attachment(keys[i], "name", where);
        return new SlotAttachmentTimeline(slot, times, names);
    }

    private SlotColorTimeline ReadColorTimeline(int slot, JsonElement el, string where)
    {
        var keys = Keys(el, where, out var times, out var stepped, "color");
        var colors = new Color[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            // Colour has no neutral fallback here, unlike the offsets, angles and scales of bone
            // keys, so each key has to state one.
            if (!keys[i].TryGetProperty("color", out var c)) throw Fail($"{where}: every key needs a \"color\"");
            colors[i] = ColorOf(c, where);
        }
        return new SlotColorTimeline(slot, times, colors, stepped);
    }

    /// <summary>A sprite path or null; the sprite is resolved now so a missing one fails the document.</summary>
    private string? Attachment(JsonElement el, string field, string where)
    {
        // An absent field and an explicit null mean the same: no sprite. An empty or blank string
        // is an error instead.
        if (!el.TryGetProperty(field, out var a) || a.ValueKind == JsonValueKind.Null) return null;
        if (a.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(a.GetString())) throw Fail($"{where}: \"{field}\" must be a sprite path or null");
        string path = a.GetString()!;
        // Each path is loaded once per document, however many slots and keys name it.
        if (!sprites.ContainsKey(path))
        {
            // An asset of another type turns into null through the cast and is reported as not
            // found, just like a missing one.
            var sprite = resolver.LoadAsset(path, typeof(Sprite)) as Sprite ?? throw Fail($"{where}: sprite '{path}' not found");
            sprites[path] = sprite;
        }
        return path;
    }

    /// <summary>
    /// Anything but a string fails with the same message as a string that does not parse.
    /// </summary>
    private Color ColorOf(JsonElement el, string where)
    {
        if (el.ValueKind == JsonValueKind.String && Color.TryParseHtmlString(el.GetString(), out var c)) return c;
        throw Fail($"{where}: a colour must be written \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Reads a required name. Absent, non-string and empty values all fail alike; where says which
    /// element lacked the field.
    /// </summary>
    private string Text(JsonElement el, string field, string where)
    {
        if (el.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(v.GetString())) return v.GetString()!;
        throw Fail($"{where} needs a \"{field}\" text");
    }

    /// <summary>
    /// The fallback covers only an absent field. A field that is present but null, or holds text,
    /// goes to Number and fails.
    /// </summary>
    private float Optional(JsonElement el, string field, float fallback) =>
        el.TryGetProperty(field, out var v) ? Number(v, field) : fallback;

    private float Number(JsonElement el, string what)
    {
        // The kind is tested first because TryGetSingle throws on an element that is not a number.
        // The finite test turns away values too large for a float, such as 1e39, which would
        // otherwise come through as infinity.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw Fail($"\"{what}\" must be a number");
    }

    /// <summary>
    /// Rejects misspelt fields instead of silently ignoring them. Names are case-sensitive, so
    /// "ScaleX" fails where "scaleX" is allowed. Callers must have checked that the element is an
    /// object, since enumerating anything else throws a different exception.
    /// </summary>
    private void Only(JsonElement el, string where, params string[] allowed)
    {
        foreach (var p in el.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0) throw Fail($"{where}: unknown field \"{p.Name}\"");
        }
    }
}
