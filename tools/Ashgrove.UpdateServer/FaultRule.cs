using System.Globalization;

namespace Ashgrove.UpdateServer;

/// <summary>
/// One injected fault: what it does, which paths it applies to and, optionally, how many
/// matching requests it applies to before it stops (so that a retry can succeed).
/// </summary>
public sealed class FaultRule
{
    private int hits_;

    public FaultRule(FaultKind kind, string? path = null, int? count = null)
    {
        if (count is < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "count must not be negative");
        Kind = kind;
        Path = new PathPattern(path);
        Count = count;
    }

    public FaultKind Kind { get; }

    public PathPattern Path { get; }

    /// <summary>Number of matching requests the fault applies to; null applies it to all.</summary>
    public int? Count { get; }

    /// <summary>Latency: wait before answering. Stall: how long nothing is sent; 0 stalls until the
    /// client goes away or the server stops.</summary>
    public int Milliseconds { get; init; }

    /// <summary>Status: the HTTP status answered.</summary>
    public int StatusCode { get; init; }

    /// <summary>Cut, Reset, Stall: bytes of the body sent before the fault strikes.
    /// Corrupt: the first byte that is changed.</summary>
    public long AfterBytes { get; init; }

    /// <summary>How many requests the fault has been applied to.</summary>
    public int Hits => Volatile.Read(ref hits_);

    public static FaultRule Latency(int milliseconds, string? path = null, int? count = null) =>
        new(FaultKind.Latency, path, count) { Milliseconds = RequireNonNegative(milliseconds, nameof(milliseconds)) };

    public static FaultRule Status(int statusCode, string? path = null, int? count = null) =>
        new(FaultKind.Status, path, count) { StatusCode = RequireStatus(statusCode) };

    public static FaultRule CutAfter(long bytes, string? path = null, int? count = null) =>
        new(FaultKind.Cut, path, count) { AfterBytes = RequireNonNegative(bytes, nameof(bytes)) };

    public static FaultRule ResetAfter(long bytes, string? path = null, int? count = null) =>
        new(FaultKind.Reset, path, count) { AfterBytes = RequireNonNegative(bytes, nameof(bytes)) };

    public static FaultRule Corrupt(string? path = null, long fromByte = 0, int? count = null) =>
        new(FaultKind.Corrupt, path, count) { AfterBytes = RequireNonNegative(fromByte, nameof(fromByte)) };

    public static FaultRule Stall(int milliseconds, string? path = null, long afterBytes = 0, int? count = null) =>
        new(FaultKind.Stall, path, count)
        {
            Milliseconds = RequireNonNegative(milliseconds, nameof(milliseconds)),
            AfterBytes = RequireNonNegative(afterBytes, nameof(afterBytes)),
        };

    public static FaultRule InvalidJson(string? path = null, int? count = null) => new(FaultKind.InvalidJson, path, count);

    /// <summary>
    /// Reads the command-line form KIND[=VALUE][,path=P][,count=K][,after=N], for example
    /// "status=503,path=/api/ver/get,count=2" or "stall=0,after=10,path=/content/*".
    /// </summary>
    public static FaultRule Parse(string text)
    {
        var parts = text.Split(',');
        var head = parts[0].Split('=', 2);
        var kindName = head[0].Trim().ToLowerInvariant();
        string? value = head.Length > 1 ? head[1].Trim() : null;
        string? path = null;
        int? count = null;
        long? after = null;
        foreach (var part in parts.Skip(1))
        {
            var pair = part.Split('=', 2);
            if (pair.Length != 2)
                throw new FormatException($"fault '{text}': expected key=value, got '{part}'");
            var key = pair[0].Trim().ToLowerInvariant();
            switch (key)
            {
                case "path": path = pair[1].Trim(); break;
                case "count": count = (int)Number(pair[1], text, key); break;
                case "after": after = Number(pair[1], text, key); break;
                default: throw new FormatException($"fault '{text}': unknown key '{key}' (path, count, after)");
            }
        }
        // cut/reset take their byte count as the value or as after=N.
        long Bytes() => value != null ? Number(value, text, kindName) : after ?? Number(Required(value, text), text, kindName);
        int Value() => (int)Number(Required(value, text), text, kindName);
        try
        {
            return kindName switch
            {
                "latency" => Latency(Value(), path, count),
                "status" => Status(Value(), path, count),
                "cut" => CutAfter(Bytes(), path, count),
                "reset" => ResetAfter(Bytes(), path, count),
                "corrupt" => Corrupt(path, value != null || after != null ? Bytes() : 0, count),
                "stall" => Stall(Value(), path, after ?? 0, count),
                "invalid-json" => InvalidJson(path, count),
                _ => throw new FormatException(
                    $"fault '{text}': unknown kind '{kindName}' (latency, status, cut, reset, corrupt, stall, invalid-json)"),
            };
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"fault '{text}': {e.Message}", e);
        }
    }

    public override string ToString() => Kind switch
    {
        FaultKind.Latency => $"latency {Milliseconds} ms on {Path}",
        FaultKind.Status => $"status {StatusCode} on {Path}",
        FaultKind.Stall => $"stall {Milliseconds} ms after {AfterBytes} bytes on {Path}",
        FaultKind.InvalidJson => $"invalid JSON on {Path}",
        _ => $"{Kind.ToString().ToLowerInvariant()} after {AfterBytes} bytes on {Path}",
    } + (Count is { } c ? $", first {c} requests" : "");

    /// <summary>Claims one application of the fault; false once its count is used up.</summary>
    internal bool TryApply()
    {
        while (true)
        {
            var seen = Volatile.Read(ref hits_);
            if (Count is { } limit && seen >= limit)
                return false;
            if (Interlocked.CompareExchange(ref hits_, seen + 1, seen) == seen)
                return true;
        }
    }

    private static string Required(string? value, string text) =>
        value ?? throw new FormatException($"fault '{text}': the kind needs a value (KIND=VALUE)");

    private static long Number(string value, string text, string key) =>
        long.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= int.MaxValue
            ? n
            : throw new FormatException($"fault '{text}': {key} must be a whole number, got '{value}'");

    private static T RequireNonNegative<T>(T value, string name) where T : System.Numerics.INumber<T> =>
        T.IsNegative(value) ? throw new ArgumentOutOfRangeException(name, "must not be negative") : value;

    private static int RequireStatus(int code) =>
        code is >= 100 and <= 599 ? code : throw new ArgumentOutOfRangeException(nameof(code), "HTTP status must be 100 to 599");
}
