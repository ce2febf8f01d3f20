/*
 * Covers loading Lua code from text, from bytes compiled by luac and through require. Precompile
 * writes the source to a temporary folder, runs luac5.3, which must be on the path, and returns
 * the binary chunk. The tests feed such bytes or plain text to the state, then check results,
 * logged errors and the names asked of the module loader. The folder is deleted with the fixture
 * after each test.
 */
using System.Diagnostics;
using System.Text;

namespace Ashgrove.Lua.Tests;

public class ChunkTests : IDisposable
{
    private readonly LuaFixture _f = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("ashgrove-lua-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    private byte[] Precompile(string source)
    {
        string src = Path.Combine(_dir, "m.lua");
        string output = Path.Combine(_dir, "m.luac");
        File.WriteAllText(src, source);
        using var p = Process.Start(new ProcessStartInfo("luac5.3", ["-o", output, src]) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return File.ReadAllBytes(output);
    }

    [Fact]
    public void A_chunk_precompiled_by_luac_loads_and_runs()
    {
        byte[] binary = Precompile("local a, b = ... return (a or 2) * 21, 'compiled'");
        // Binary Lua chunks begin with the escape byte 0x1B, which tells them apart from source
        // text.
        Assert.Equal(0x1B, binary[0]);
        // Without arguments a is nil, so the result is 2 * 21 = 42; the call below passes 4 and
        // gets 84, ignoring the second result.
        Assert.Equal(new object?[] { 42L, "compiled" }, _f.Lua.DoBuffer(binary, "bin"));
        using LuaFunction fn = _f.Lua.LoadBuffer(binary, "bin")!;
        Assert.Equal(84, fn.Invoke<int, int>(4));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Chunk_names_appear_in_errors_and_a_syntax_error_is_logged()
    {
        _f.Lua.DoString("\n\nerror('here')", "ui/main");
        Assert.StartsWith("ui/main:3: here", _f.Errors[^1]);
        Assert.Null(_f.Lua.LoadBuffer(Encoding.UTF8.GetBytes("return +"), "broken"));
        Assert.StartsWith("broken:1:", _f.Errors[^1]);
        // With a leading "=", Lua shows the rest of the name as it stands, so the message starts
        // with "literal".
        Assert.Null(_f.Lua.DoString("x = = 1", "=literal"));
        Assert.StartsWith("literal:1:", _f.Errors[^1]);
        Assert.Equal(0, _f.Lua.StackTop);
    }

    [Fact]
    public void Require_reads_modules_only_through_the_host_loader()
    {
        var asked = new List<string>();
        byte[] binary = Precompile("return { kind = 'binary' }");
        // Returning null means the module does not exist; bytes may be source or binary.
        _f.Lua.SetModuleLoader(name =>
        {
            asked.Add(name);
            return name switch
            {
                "ui.main" => Encoding.UTF8.GetBytes("return { kind = 'source', name = ... }"),
                "bin" => binary,
                "bad" => Encoding.UTF8.GetBytes("return +"),
                _ => null,
            };
        });
        // A module receives its own name as "...". The second require of ui.main gives the same
        // table from Lua's cache, so rawequal is true.
        Assert.Equal(new object?[] { "source", "ui.main", "binary", true },
            _f.Run("local m = require('ui.main') return m.kind, m.name, require('bin').kind, rawequal(m, require('ui.main'))"));
        // The repeated require did not reach the loader. This check comes before the failing
        // requires, which would add more names.
        Assert.Equal(new[] { "ui.main", "bin" }, asked);
        Assert.Contains("no module 'string_lib' in the content store", _f.Caught("return pcall(require, 'string_lib')"));
        Assert.Contains("error loading module 'bad'", _f.Caught("return pcall(require, 'bad')"));
    }
}
