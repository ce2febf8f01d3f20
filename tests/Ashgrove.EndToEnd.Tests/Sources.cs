namespace Ashgrove.EndToEnd.Tests;

/// <summary>Small content sources: the built-in content and the versions published after it.</summary>
internal static class Sources
{
    public const string Packs = """{ "packs": [ { "name": "ui", "assets": ["ui/**"] } ] }""";

    public static readonly (string, string)[] Installed =
    [
        ("scripts/main.lua", "return 'main 1'"),
        ("scripts/battle.lua", "return 'battle'"),
        ("assets/ui/panel.txt", "panel 1"),
        ("packs.json", Packs),
    ];

    /// <summary>main changed, a new module, the pack changed; battle unchanged.</summary>
    public static readonly (string, string)[] Next =
    [
        ("scripts/main.lua", "return 'main 2'"),
        ("scripts/battle.lua", "return 'battle'"),
        ("scripts/extra.lua", "return 'extra'"),
        ("assets/ui/panel.txt", "panel 2"),
        ("packs.json", Packs),
    ];

    /// <summary>After <see cref="Next"/>: main changed again, the new module gone.</summary>
    public static readonly (string, string)[] Later =
    [
        ("scripts/main.lua", "return 'main 3'"),
        ("scripts/battle.lua", "return 'battle'"),
        ("assets/ui/panel.txt", "panel 2"),
        ("packs.json", Packs),
    ];

    /// <summary>Only main changed: exactly one file to download.</summary>
    public static readonly (string, string)[] OneChange =
    [
        ("scripts/main.lua", "return 'main one change'"),
        ("scripts/battle.lua", "return 'battle'"),
        ("assets/ui/panel.txt", "panel 1"),
        ("packs.json", Packs),
    ];
}
