using System.Security.Cryptography;
using System.Text.Json;
using Ashgrove.Engine;

namespace Ashgrove.ContentBuild;

/// <summary>
/// The build's memory between runs: input hashes keyed by size and modification time, and the
/// outputs with the recipe they were made from. A missing or unreadable state only costs a full
/// build; outputs are still compared before they are rewritten.
/// </summary>
internal sealed class BuildState
{
    public const int CurrentVersion = 1;

    // A file changed within this window of being read may change again within one time-stamp
    // step unnoticed, so its hash is not trusted next time.
    private static readonly TimeSpan RacyWindow = TimeSpan.FromSeconds(2);

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public int version { get; set; } = CurrentVersion;

    public SortedDictionary<string, InputRecord> inputs { get; set; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, OutputRecord> outputs { get; set; } = new(StringComparer.Ordinal);

    public static BuildState Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new BuildState();
            var state = JsonSerializer.Deserialize<BuildState>(File.ReadAllBytes(path), Options);
            if (state == null || state.version != CurrentVersion || state.inputs == null || state.outputs == null) return new BuildState();
            state.inputs = new SortedDictionary<string, InputRecord>(state.inputs, StringComparer.Ordinal);
            state.outputs = new SortedDictionary<string, OutputRecord>(state.outputs, StringComparer.Ordinal);
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new BuildState();
        }
    }

    public void Save(string path) => AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, Options));

    /// <summary>Whether the input's remembered hash still stands without reading the file.</summary>
    public bool IsCurrent(SourceFile file, out InputRecord record)
    {
        var info = new FileInfo(file.FullPath);
        if (inputs.TryGetValue(file.Relative, out var known) && known.size == info.Length && known.mtime == info.LastWriteTimeUtc.Ticks && known.sha256.Length > 0)
        {
            record = known;
            return true;
        }
        record = null!;
        return false;
    }

    /// <summary>Reads and hashes an input, remembering the result for the next run.</summary>
    public InputRecord Read(SourceFile file)
    {
        var info = new FileInfo(file.FullPath);
        long mtime = info.LastWriteTimeUtc.Ticks;
        var bytes = File.ReadAllBytes(file.FullPath);
        var record = new InputRecord
        {
            size = bytes.Length,
            mtime = mtime,
            sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)),
            crc = System.IO.Hashing.Crc32.HashToUInt32(bytes),
        };
        inputs[file.Relative] = record;
        if (DateTime.UtcNow - info.LastWriteTimeUtc < RacyWindow || info.Length != bytes.Length)
        {
            // Remember the contents for this run but not the time stamp, so the next run reads it again.
            record.mtime = 0;
        }
        return record;
    }

    /// <summary>Forgets inputs and outputs this run did not have.</summary>
    public void Prune(ISet<string> usedInputs, ISet<string> usedUnits)
    {
        foreach (var k in inputs.Keys.Where(k => !usedInputs.Contains(k)).ToList()) inputs.Remove(k);
        foreach (var k in outputs.Keys.Where(k => !usedUnits.Contains(k)).ToList()) outputs.Remove(k);
    }

    /// <summary>The remembered output of a unit, when it was made from the same recipe and its file is untouched.</summary>
    public OutputRecord? Reusable(string unit, string recipe, string outputRoot)
    {
        if (!outputs.TryGetValue(unit, out var known) || known.recipe != recipe) return null;
        var info = new FileInfo(Path.Combine(outputRoot, known.path));
        return info.Exists && info.Length == known.size && info.LastWriteTimeUtc.Ticks == known.mtime ? known : null;
    }
}
