/*
 * Answers Lua's require by asking a host delegate for the module's bytes and compiling them
 * without running them; a missing module yields an explanatory string, while a chunk that fails to
 * load throws.
 */
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>The one package.searchers entry: modules come only from the host's loader.</summary>
internal sealed unsafe class LuaModuleSearcher : LuaCallable
{
    private readonly Func<string, byte[]?> _loader;

    public LuaModuleSearcher(Func<string, byte[]?> loader) { _loader = loader; }

    public override int ArgCount => -1;
    public override int ResultCount => -1;

    public override int Invoke(LuaState s, IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaArgumentException(1, "string expected");
        string name = s.ReadStringRaw(L, 1);
        byte[]? chunk = _loader(name);
        if (chunk == null)
        {
            // Returned, not thrown, because require adds a searcher's string to its own "not
            // found" error.
            s.PushString(L, $"\n\tno module '{name}' in the content store");
            return 1;
        }
        int status;
        // The @ makes Lua report the name as a source file, so "ui" gives messages like "ui:3:";
        // the zero byte ends the C string.
        byte[] chunkName = System.Text.Encoding.UTF8.GetBytes("@" + name + "\0");
        // An empty array pins as null, so mode stands in as a non-null pointer; with length 0 none
        // of its bytes count as chunk.
        fixed (byte* p = chunk)
        fixed (byte* n = chunkName)
        fixed (byte* mode = "bt\0"u8)
            status = s.LoadChunk(L, p == null ? mode : p, (nuint)chunk.Length, n, mode);
        if (status != LUA_OK)
            throw new LuaException($"error loading module '{name}':\n\t{s.ReadErrorText(L, -1)}");
        // Lies above the compiled function; require calls that function with the module name and
        // this value.
        s.PushString(L, name);
        return 2;
    }
}
