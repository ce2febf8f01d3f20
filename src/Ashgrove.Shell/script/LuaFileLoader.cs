namespace Ashgrove.Shell.Script;

/// <summary>
/// Reads a script module by the name the script wrote; null when there is none. A loader may
/// set <paramref name="absoluteFn"/> to where the chunk came from (the shell's loader leaves it).
/// </summary>
public delegate byte[]? LuaFileLoader(string fn, ref string absoluteFn);
