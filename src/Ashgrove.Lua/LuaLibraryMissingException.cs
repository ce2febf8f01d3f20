namespace Ashgrove.Lua;

/// <summary>The Lua 5.3 shared library could not be found. The message is one line meant for the user.</summary>
public sealed class LuaLibraryMissingException : Exception
{
    public LuaLibraryMissingException(IReadOnlyList<string> triedNames)
        : base(BuildMessage(triedNames))
    {
        TriedNames = triedNames;
    }

    public IReadOnlyList<string> TriedNames { get; }

    private static string BuildMessage(IReadOnlyList<string> tried)
    {
        string hint = OperatingSystem.IsWindows()
            ? "put lua53.dll (Lua 5.3) next to the executable"
            : OperatingSystem.IsMacOS()
                ? "install it with 'brew install lua@5.3'"
                : "install it with 'apt-get install liblua5.3-0' (Debian/Ubuntu)";
        return $"Lua 5.3 runtime library not found (tried {string.Join(", ", tried)}); {hint}.";
    }
}
