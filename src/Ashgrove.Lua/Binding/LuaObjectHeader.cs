using System.Runtime.InteropServices;

namespace Ashgrove.Lua.Binding;

/// <summary>Layout of the userdata of a C# object: only a handle, never a managed pointer.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaObjectHeader
{
    public const uint MagicValue = 0x4A424F4C; // "LOBJ"
    public uint Magic;
    public int Handle;
    public int ClassId;
    public int Reserved;
}

/// <summary>Layout of the userdata of a value type; the value follows at offset 8.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaValueHeader
{
    public const uint MagicValue = 0x4C41564C; // "LVAL"
    public const int Size = 8;
    public uint Magic;
    public int ClassId;
}
