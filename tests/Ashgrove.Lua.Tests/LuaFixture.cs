using Ashgrove.Lua;

namespace Ashgrove.Lua.Tests;

/// <summary>A fresh state whose error log is captured.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture()
    {
        Lua = new LuaState();
        Lua.LogError = m => { lock (Errors) Errors.Add(m); };
    }

    public LuaState Lua { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Runs a chunk that must not fail; returns its result.</summary>
    public object? Run(string code)
    {
        int before = Errors.Count;
        object? r = Lua.DoString(code, "test");
        Assert.True(Errors.Count == before, "script failed: " + string.Join("\n", Errors.Skip(before)));
        return r;
    }

    /// <summary>Runs a chunk that must fail, returning the logged error text.</summary>
    public string Fail(string code)
    {
        int before = Errors.Count;
        Lua.DoString(code, "test");
        Assert.True(Errors.Count == before + 1, "expected one logged error, got: " + string.Join("\n", Errors.Skip(before)));
        return Errors[^1];
    }

    /// <summary>Runs code of the form "return pcall(...)" and returns the error message it caught.</summary>
    public string Caught(string code)
    {
        object? r = Run(code);
        var values = Assert.IsType<object?[]>(r);
        Assert.Equal(false, values[0]);
        return Assert.IsType<string>(values[1]);
    }

    public void Dispose() => Lua.Dispose();
}
