/*
 * Keeps docs/lua-binding.md in step with BindingDocExamples.cs by requiring each csharp block of
 * the page to occur there as consecutive lines, then runs some of those examples from a script.
 * Both files are read as source text, so the test must run from a build folder inside the
 * repository.
 */
using System.Text.RegularExpressions;
using Ashgrove.Shell.Update;
using Xunit;

namespace Ashgrove.Shell.Tests.Script;

public sealed class BindingDocTests
{
    /// <summary>
    /// Climbs from the build folder until a folder holds Ashgrove.slnx; past the drive root Parent
    /// is null and the search throws.
    /// </summary>
    private static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        }
        throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Indentation, column alignment and blank lines do not count in the comparison, but the text
    /// of trailing comments does.
    /// </summary>
    private static List<string> Lines(string text) =>
        text.Split('\n').Select(l => Regex.Replace(l.Trim(), @"\s+", " ")).Where(l => l.Length > 0).ToList();

    [Fact]
    public void Every_code_block_of_the_binding_page_is_compiled_code()
    {
        var page = File.ReadAllText(RepositoryFile("docs", "lua-binding.md"));
        var compiled = Lines(File.ReadAllText(RepositoryFile("tests", "Ashgrove.Shell.Tests", "script", "BindingDocExamples.cs")));
        var blocks = Regex.Matches(page, "```csharp\n(.*?)```", RegexOptions.Singleline).Select(m => Lines(m.Groups[1].Value)).ToList();
        // Without this check, a page in which the pattern matched nothing would pass.
        Assert.NotEmpty(blocks);
        foreach (var block in blocks)
        {
            // Slides a window over the file: with 10 lines and a block of 3, starts 0 to 7 are
            // tried.
            bool found = Enumerable.Range(0, compiled.Count - block.Count + 1).Any(at => compiled.Skip(at).Take(block.Count).SequenceEqual(block));
            Assert.True(found, "this block of docs/lua-binding.md is not in BindingDocExamples.cs:\n" + string.Join("\n", block));
        }
    }

    [Fact]
    public void The_class_example_registers_what_scripts_then_use()
    {
        using var world = new ScriptWorld();
        BindingDocExamples.Register(world.Lua);
        BindingDocExamples.Statics(world.Lua);
        BindingDocExamples.Values(world.Lua);
        var got = world.Lua.DoString(
            "local h = UpdaterHander(); h.Progress = 0.5; local c = Color(1, 0.5, 0, 1) * 2; c.r = 3 " +
            "return h.Progress, UpdaterHander.MAX_AVERAGE_COUNT, c.r, c.g, GUtility.HashString('a') ~= nil", "doc");
        // Green is 0.5 * 2 = 1, red is overwritten with 3 after the multiplication, and Lua
        // integers arrive as long, hence the cast.
        Assert.Equal(new object?[] { 0.5, (long)UpdaterHander.MAX_AVERAGE_COUNT, 3.0, 1.0, true }, (object?[])got!);
    }
}
