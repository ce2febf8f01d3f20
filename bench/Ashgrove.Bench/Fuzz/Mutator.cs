/*
 * Generates the hostile texts that the fuzz targets feed to their readers. Input chooses between
 * editing a valid sample with Mutate and building a text with Json or Noise, which in turn draw on
 * the Tokens and Words lists. All draws come from one seeded Random, so a text depends on the seed
 * and on every draw made before it; adding or reordering a draw changes the inputs that follow.
 */
using System.Text;

namespace Ashgrove.Bench.Fuzz;

/// <summary>Seeded random texts: made up from scratch (JSON-like or not), or mutations of a valid input.</summary>
public sealed class Mutator
{
    /// <summary>
    /// Several numbers sit on type limits: 4294967295 is the largest uint and 4294967296 one past
    /// it, while 2147483648 and -2147483649 lie just outside int.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "false", "0", "-1", "1e400", "-0", "4294967295",
        "4294967296", "2147483648", "-2147483649", "1.5", "NaN", "\"\"", "\"a\"", "\\u0000", "\\ud800", "/*", "//",
        "\uFEFF", " ", "\n", "\t", "../", "/", "..", "\0", "\"packs\"", "\"files\"", "\"scenes\"", "\"name\"",
        "\"checksum\"", "\"IntPrefs\"", "\"StrPrefs\"", "\"data\"", "\"profile\"", "\"MainVersion\"", "\"SubVersion\"",
    ];

    private readonly Random rng;

    public Mutator(int seed)
    {
        rng = new Random(seed);
    }

    public Random Random => rng;

    public int Next(int max) => rng.Next(max);

    public bool Chance(double p) => rng.NextDouble() < p;

    /// <summary>
    /// The list must not be empty: Next(0) gives 0, and items[0] then throws.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    /// <summary>Half the time a mutation of one of the valid inputs, otherwise a text made from scratch.</summary>
    public string Input(IReadOnlyList<string> valid) => Chance(0.5) ? Mutate(Pick(valid)) : Chance(0.5) ? Json(4) : Noise(rng.Next(64));

    /// <summary>One to eight edits of a text: characters changed, tokens put in, pieces cut, repeated or moved.</summary>
    public string Mutate(string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(8);
        for (int i = 0; i < edits; i++)
        {
            // The position may equal the length, which means the end of the text, so insertions
            // can also append.
            int at = sb.Length == 0 ? 0 : rng.Next(sb.Length + 1);
            // A case whose guard fails falls to the default, so an edit that cannot apply, such as
            // a removal from an empty text, becomes the insertion of a character.
            switch (rng.Next(7))
            {
                case 0 when sb.Length > 0 && at < sb.Length:
                    sb[at] = (char)rng.Next(1, 0x80);
                    break;
                case 1:
                    sb.Insert(at, Pick(Tokens));
                    break;
                case 2 when sb.Length > 0:
                    // The start is pulled back to the last character and the length cut to what
                    // remains: with 10 characters and position 10, just the last one is removed.
                    int len = Math.Min(1 + rng.Next(16), sb.Length - Math.Min(at, sb.Length - 1));
                    sb.Remove(Math.Min(at, sb.Length - 1), Math.Max(0, len));
                    break;
                case 3 when sb.Length > 0:
                    int from = rng.Next(sb.Length), n = Math.Min(1 + rng.Next(32), sb.Length - from);
                    sb.Insert(at, sb.ToString(from, n));
                    break;
                case 4:
                    sb.Length = at;
                    break;
                case 5:
                    sb.Insert(at, Json(2));
                    break;
                default:
                    // This range includes lone surrogates, which are not valid UTF-16 by
                    // themselves.
                    sb.Insert(at, (char)rng.Next(0x80, 0xFFFF));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A random JSON-like value, valid or nearly so.</summary>
    public string Json(int depth)
    {
        // At depth 0 only the five scalar kinds remain, which ends the recursion; Json(4) nests at
        // most four containers.
        int kind = rng.Next(depth <= 0 ? 5 : 8);
        switch (kind)
        {
            case 0: return "null";
            case 1: return Chance(0.5) ? "true" : "false";
            case 2: return Pick(["0", "-1", "1", "7", "4294967295", "4294967296", "2147483647", "-2147483648", "1e10", "0.5", "1e400", "-0"]);
            case 3: return "\"" + Word() + "\"";
            // Backslashes are doubled before quotes are escaped; the other order would double the
            // backslash just added to a quote. Control characters stay raw, so the string can
            // still be invalid JSON.
            case 4: return "\"" + Noise(rng.Next(12)).Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
            case 5:
            case 6:
                // The query is lazy: the members are drawn when Join reads them, before the draw
                // for the trailing comma.
                var members = Enumerable.Range(0, rng.Next(5)).Select(_ => "\"" + Word() + "\":" + Json(depth - 1));
                return "{" + string.Join(",", members) + (Chance(0.05) ? "," : "") + "}";
            default:
                return "[" + string.Join(",", Enumerable.Range(0, rng.Next(5)).Select(_ => Json(depth - 1))) + "]";
        }
    }

    /// <summary>A member name or text that the readers know, or a random one.</summary>
    public string Word() => Pick(Words);

    public string Noise(int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            // The length counts picks, not characters, since a token can add several. The upper
            // bound for high characters stays below the surrogates, unlike in Mutate.
            sb.Append(rng.Next(10) switch
            {
                0 => (char)rng.Next(0, 32),
                1 => (char)rng.Next(0x80, 0xD7FF),
                2 => Pick(Tokens),
                _ => (char)rng.Next(32, 127),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Some entries are there to break readers: "../x" and "/abs" try to leave a folder, and "x\y"
    /// goes into Json unescaped, where it is an invalid escape.
    /// </summary>
    private static readonly string[] Words =
    [
        "packs", "files", "scenes", "name", "checksum", "location", "cacheType", "compressionType", "size", "dependencies",
        "bundle", "IntPrefs", "StrPrefs", "Version", "data", "code", "client_ver", "update_url", "profile", "res_url",
        "MainVersion", "SubVersion", "FatChecksumGroup", "ResRootPublish", "area", "inner", "ResRoot", "ApkUrl", "", "a",
        "../x", "/abs", "a/b.c", "x\\y", "é", "\u0000",
    ];
}
