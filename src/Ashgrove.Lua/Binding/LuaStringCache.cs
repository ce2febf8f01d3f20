using System.Text;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// Direct-mapped cache of short strings read from Lua, keyed by content, so reading a string
/// scripts pass again and again (member names, keys, tags) costs no managed allocation.
/// </summary>
internal sealed unsafe class LuaStringCache
{
    private const int Size = 1024;
    private const int MaxLength = 64;

    private readonly byte[]?[] _bytes = new byte[]?[Size];
    private readonly string?[] _strings = new string?[Size];

    public string Get(byte* p, int length)
    {
        if (length == 0) return string.Empty;
        var span = new ReadOnlySpan<byte>(p, length);
        if (length > MaxLength) return Encoding.UTF8.GetString(span);
        uint h = 2166136261;
        for (int i = 0; i < length; i++) h = (h ^ p[i]) * 16777619;
        int slot = (int)(h & (Size - 1));
        byte[]? cached = _bytes[slot];
        if (cached != null && span.SequenceEqual(cached)) return _strings[slot]!;
        string s = Encoding.UTF8.GetString(span);
        _bytes[slot] = span.ToArray();
        _strings[slot] = s;
        return s;
    }
}
