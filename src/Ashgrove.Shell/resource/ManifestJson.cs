/*
 * Turns manifest text into an XFat.XFatInfo and such a record back into UTF-8 bytes. Read wraps
 * ReadManifest, which walks the text once with a single Utf8JsonReader: NextMember finds a member
 * name, then a typed helper or Skip consumes its value. The reader is a mutable struct, so it is
 * passed by ref throughout; a copy would advance alone and leave the caller behind. Each helper
 * must stop on the last token of what it read, because the next step starts with another Next.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ashgrove.Shell.Resource;

/// <summary>
/// Reader and writer of the manifest. Hand-written over the streaming JSON API so that the format
/// stays exactly what content servers and builds exchange: enumerations as numbers, unsigned
/// 32-bit values in full, members in any order, unknown members skipped, absent or null arrays
/// empty, and a fixed member order on writing.
/// </summary>
internal static class ManifestJson
{
    /// <summary>
    /// Trailing commas are refused as well, which is the reader's default.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// Gives null for the JSON literal null and throws JsonException for malformed text or a
    /// refused name; a null argument still throws ArgumentNullException.
    /// </summary>
    public static XFat.XFatInfo? Read(string text)
    {
        try
        {
            return ReadManifest(text);
        }
        catch (InvalidOperationException e)
        {
            // The reader throws this for text it cannot give as a string, such as an escaped lone surrogate.
            throw new JsonException("the manifest holds text that is not valid: " + e.Message, e);
        }
    }

    private static XFat.XFatInfo? ReadManifest(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A byte order mark would be encoded as three leading bytes that Utf8JsonReader refuses,
        // so one is dropped first.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), ReaderOptions);
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            End(ref reader);
            return null;
        }
        Expect(ref reader, JsonTokenType.StartObject, "the manifest");
        var info = new XFat.XFatInfo();
        while (NextMember(ref reader, out var member))
        {
            switch (member)
            {
                case "packs":
                    // A repeated member replaces the earlier list, since ReadList builds a new one
                    // on each call.
                    info.packs = ReadList(ref reader, member, ReadPack);
                    break;
                case "files":
                    info.files = ReadList(ref reader, member, ReadFile);
                    break;
                case "scenes":
                    info.scenes = ReadList(ref reader, member, ReadScene);
                    break;
                default:
                    // Called on a member name, Skip passes over the whole value, nested objects
                    // and arrays included, so NextMember then meets a name or the closing brace.
                    reader.Skip();
                    break;
            }
        }
        End(ref reader);
        // One bad name rejects the whole manifest. AssetBundleInfo repeats the test on a pack's
        // name before building its path.
        foreach (var p in info.packs) CheckName(p, "pack");
        foreach (var f in info.files) CheckName(f, "file");
        return info;
    }

    /// <summary>
    /// The result has no byte order mark, and pretty changes only the white space. The relaxed
    /// encoder leaves letters outside ASCII unescaped.
    /// </summary>
    public static byte[] Write(XFat.XFatInfo info, bool pretty)
    {
        ArgumentNullException.ThrowIfNull(info);
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = pretty, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        // The writer holds output back until it is flushed, so it must be disposed before ToArray
        // or the text would be cut short.
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteStartArray("packs");
            foreach (var p in info.packs)
            {
                w.WriteStartObject();
                WriteCommon(w, p);
                WriteStrings(w, "files", p.files);
                WriteStrings(w, "dependencies", p.dependencies);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("files");
            foreach (var f in info.files)
            {
                w.WriteStartObject();
                WriteCommon(w, f);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scenes");
            foreach (var s in info.scenes)
            {
                w.WriteStartObject();
                WriteCommon(w, s);
                w.WriteString("bundle", s.bundle);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// These members open each element, ahead of those of its own kind; the casts to int give the
    /// number form that ReadInt takes back.
    /// </summary>
    private static void WriteCommon(Utf8JsonWriter w, XFat.Entry e)
    {
        w.WriteNumber("checksum", e.checksum);
        w.WriteString("name", e.name);
        w.WriteNumber("location", (int)e.location);
        w.WriteNumber("cacheType", (int)e.cacheType);
        w.WriteNumber("compressionType", (int)e.compressionType);
        w.WriteNumber("size", e.size);
    }

    /// <summary>
    /// A null array is written as [], so it comes back from ReadStrings as an empty array and not
    /// as null.
    /// </summary>
    private static void WriteStrings(Utf8JsonWriter w, string member, string[]? values)
    {
        w.WriteStartArray(member);
        foreach (var v in values ?? Array.Empty<string>()) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// A custom delegate is needed because Func cannot declare a ref parameter.
    /// </summary>
    private delegate T EntryReader<T>(ref Utf8JsonReader reader);

    /// <summary>
    /// The read delegate is entered on an element's opening brace and must return on its closing
    /// one. For [{},{}] it runs twice, then EndArray ends the loop with two entries; a null element
    /// is an error.
    /// </summary>
    private static List<T> ReadList<T>(ref Utf8JsonReader reader, string member, EntryReader<T> read)
    {
        Next(ref reader);
        var list = new List<T>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        Expect(ref reader, JsonTokenType.StartArray, $"\"{member}\"");
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return list;
            Expect(ref reader, JsonTokenType.StartObject, $"an element of \"{member}\"");
            list.Add(read(ref reader));
        }
    }

    private static XFat.Pack ReadPack(ref Utf8JsonReader reader)
    {
        var p = new XFat.Pack();
        while (NextMember(ref reader, out var member))
        {
            if (ReadCommon(ref reader, member, p)) continue;
            switch (member)
            {
                case "files":
                    p.files = ReadStrings(ref reader, member);
                    break;
                case "dependencies":
                    p.dependencies = ReadStrings(ref reader, member);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return p;
    }

    private static XFat.File ReadFile(ref Utf8JsonReader reader)
    {
        var f = new XFat.File();
        while (NextMember(ref reader, out var member))
        {
            // When ReadCommon returns false the reader is still on the member name, so Skip drops
            // exactly that member.
            if (!ReadCommon(ref reader, member, f)) reader.Skip();
        }
        return f;
    }

    private static XFat.Scene ReadScene(ref Utf8JsonReader reader)
    {
        var s = new XFat.Scene();
        while (NextMember(ref reader, out var member))
        {
            if (ReadCommon(ref reader, member, s)) continue;
            if (member == "bundle") s.bundle = ReadString(ref reader, member) ?? "";
            else reader.Skip();
        }
        return s;
    }

    // Reads one member shared by every kind; false (nothing consumed) for any other member.
    private static bool ReadCommon(ref Utf8JsonReader reader, string member, XFat.Entry e)
    {
        switch (member)
        {
            case "checksum":
                e.checksum = ReadUInt(ref reader, member);
                return true;
            case "name":
                e.name = ReadString(ref reader, member) ?? "";
                return true;
            case "location":
                // A number without a named value is not refused here; it takes the default arm of
                // a switch such as the one in AssetBundleInfo.url.
                e.location = (XFat.Location)ReadInt(ref reader, member);
                return true;
            case "cacheType":
                e.cacheType = (XFat.CacheType)ReadInt(ref reader, member);
                return true;
            case "compressionType":
                e.compressionType = (XFat.CompressionType)ReadInt(ref reader, member);
                return true;
            case "size":
                e.size = ReadUInt(ref reader, member);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Null reads as 0. Values such as -1, 1.5, 4294967296 or a quoted "5" throw.
    /// </summary>
    private static uint ReadUInt(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return 0;
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out var v)) return v;
        throw Bad(ref reader, $"\"{member}\" must be an integer from 0 to 4294967295");
    }

    private static int ReadInt(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return 0;
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v)) return v;
        throw Bad(ref reader, $"\"{member}\" must be a 32-bit integer");
    }

    /// <summary>
    /// Null is passed on so that the caller picks the replacement; ReadCommon and ReadScene use "".
    /// </summary>
    private static string? ReadString(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.String) return reader.GetString();
        throw Bad(ref reader, $"\"{member}\" must be a string");
    }

    private static string[] ReadStrings(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return Array.Empty<string>();
        Expect(ref reader, JsonTokenType.StartArray, $"\"{member}\"");
        var list = new List<string>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return list.ToArray();
            // Null may stand for the whole array but not for an element.
            if (reader.TokenType != JsonTokenType.String) throw Bad(ref reader, $"\"{member}\" must hold strings only");
            list.Add(reader.GetString()!);
        }
    }

    // Moves to the next member of the current object; false at its end.
    private static bool NextMember(ref Utf8JsonReader reader, out string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            member = "";
            return false;
        }
        // Inside an object the reader yields only a name or the end here, so GetString cannot give
        // null. It also resolves escapes before the name is compared.
        member = reader.GetString()!;
        return true;
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        // Bad syntax makes Read itself throw a JsonException.
        if (!reader.Read()) throw new JsonException("manifest: the text ends too early");
    }

    private static void End(ref Utf8JsonReader reader)
    {
        // White space after the manifest is accepted, since it yields no token.
        if (reader.Read()) throw Bad(ref reader, "text follows the manifest");
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what)
    {
        // The wording knows two cases: any type but StartArray is reported as "an object".
        if (reader.TokenType != type) throw Bad(ref reader, $"{what} must be {(type == JsonTokenType.StartArray ? "an array" : "an object")}");
    }

    /// <summary>
    /// Returns the exception so that callers can write throw, which ends their path for the
    /// compiler. The position counts UTF-8 bytes after the mark is dropped, so é counts as two.
    /// </summary>
    private static JsonException Bad(ref Utf8JsonReader reader, string message) =>
        new($"manifest: {message} (at byte {reader.TokenStartIndex})");

    private static void CheckName(XFat.Entry e, string kind)
    {
        if (!XFat.IsSafeEntryName(e.name))
            throw new JsonException($"manifest rejected: the {kind} name \"{e.name}\" is not a plain relative path");
    }
}
