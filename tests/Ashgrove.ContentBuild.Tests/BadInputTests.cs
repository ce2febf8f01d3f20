namespace Ashgrove.ContentBuild.Tests;

public class BadInputTests : ContentFixture
{
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "policy is not JSON", ["packs.json", "{ \"packs\": [ "], "packs.json: not a valid pack policy" },
        { "policy member unknown", ["packs.json", """{ "packs": [ { "name": "a", "asset": ["x"] } ] }"""], "packs.json: not a valid pack policy" },
        { "pack name leaves bundle/", ["packs.json", """{ "packs": [ { "name": "../evil" } ] }"""], "pack name '../evil' must be letters, digits" },
        { "pack named twice", ["packs.json", """{ "packs": [ { "name": "a" }, { "name": "A" } ] }"""], "two packs are named 'A'" },
        { "cache type unknown", ["packs.json", """{ "packs": [ { "name": "a", "cache": "Forever" } ] }"""], "cache must be" },
        { "pattern leaves assets/", ["packs.json", """{ "packs": [ { "name": "a", "assets": ["../scripts"] } ] }"""], "must be a relative path inside assets/" },
        { "pattern matches nothing", ["packs.json", """{ "packs": [ { "name": "a", "assets": ["nothing/**"] } ] }"""], "'nothing/**' matches no asset" },
        { "asset in two packs", ["packs.json", """{ "packs": [ { "name": "a", "assets": ["ui"] }, { "name": "b", "assets": ["ui/*.txt"] } ] }"""], "assets/ui/a.txt is taken by two packs, 'a' and 'b'" },
        { "unknown scene", ["packs.json", """{ "packs": [ { "name": "a", "scenes": ["Nope"] } ] }"""], "no scene 'Nope'" },
        { "unknown dependency", ["packs.json", """{ "packs": [ { "name": "a", "dependencies": ["b"] } ] }"""], "'a' depends on 'b', which is not a pack" },
        { "dependency cycle", ["packs.json", """{ "packs": [ { "name": "a", "dependencies": ["b"] }, { "name": "b", "dependencies": ["a"] } ] }"""], "cycle: a -> b -> a" },
        { "one module twice", ["scripts/x/y.lua", "", "scripts/x.y.lua", ""], "are the same module 'x+y'" },
        { "not a script", ["scripts/notes.txt", ""], "scripts/notes.txt: only Lua scripts" },
        { "assets differ in case only", ["assets/UI/A.txt", ""], "are the same asset" },
        { "scene among assets", ["assets/ui/x.scene", "{}"], "scenes belong under scenes/" },
        { "broken scene", ["scenes/Bad.scene", "{ \"objects\": 3 }"], "scenes/Bad.scene: Document" },
        { "broken template", ["assets/ui/t.prefab", "not json"], "assets/ui/t.prefab: Document" },
        { "stray folder", ["asset/x.txt", ""], "asset: not part of a content source" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_refused_with_a_clear_message_and_the_last_build_stays(string what, string[] files, string message)
    {
        _ = what;
        Write("scripts/auto_update.lua", "function main() end\n");
        Write("assets/ui/a.txt", "a");
        Write("packs.json", """{ "packs": [] }""");
        Build();
        var before = Snapshot();

        for (int i = 0; i < files.Length; i += 2) Write(files[i], files[i + 1]);
        var e = Assert.Throws<ContentBuildException>(() => Build());

        Assert.Contains(message, e.Message);
        Assert.Equal(before.Keys.Order(), Snapshot().Keys.Order());
        foreach (var (k, v) in before) Assert.Equal(v, File.ReadAllBytes(Path.Combine(Output(), k)));
    }

    [Fact]
    public void Folders_that_are_missing_or_inside_each_other_are_refused()
    {
        var missing = Assert.Throws<ContentBuildException>(() => new ContentBuilder(Path.Combine(Root, "none"), Output()).Build());
        Assert.Contains("content source folder not found", missing.Message);

        var inside = Assert.Throws<ContentBuildException>(() => new ContentBuilder(Source, Path.Combine(Source, "out")).Build());
        Assert.Contains("must not contain each other", inside.Message);

        var state = Assert.Throws<ContentBuildException>(() => new ContentBuilder(Source, Output(), Path.Combine(Output(), "Resources", "s.json")).Build());
        Assert.Contains("must not lie in the source or in the built content", state.Message);
    }
}
