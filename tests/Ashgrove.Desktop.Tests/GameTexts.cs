/*
 * Loads game.lang and game.text_boxes into a Lua state of its own and offers two ways in: Expanded
 * runs the Expand script, which pairs each key with its boxes and returns the finished texts and
 * the problems found, and Eval runs a single expression. Both use the same state, so the language
 * set last stays in force. Expanded goes through the languages and leaves the last one set, so a
 * caller that depends on a language must set it before Eval. The owner disposes the object to end
 * the state.
 */
using Ashgrove.Lua;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The game's texts (game.lang) and the boxes they are shown in (game.text_boxes), from the
/// content source, in a bare Lua state: every text as the screens put it together, per language.
/// </summary>
internal sealed class GameTexts : IDisposable
{
    /// <summary>
    /// Used only to name the file in messages, here and in the tests; the module loader finds the
    /// script by its module name instead.
    /// </summary>
    public const string BoxesFile = "content/scripts/game/text_boxes.lua";

    // Expands each key's boxes into the texts they show; reports keys and boxes that do not match.
    private const string Expand = """
        local lang = require("game.lang")
        local boxes = require("game.text_boxes")
        local shown, problems = {}, {}
        local function problem(fmt, ...) problems[#problems + 1] = string.format(fmt, ...) end

        local all = {}
        for _, code in ipairs(lang.languages()) do
            for _, key in ipairs(lang.keys(code)) do all[key] = true end
        end
        for key in pairs(boxes) do
            if not all[key] then problem("the box of '%s' in %s is for a key game.lang does not have", key, BOXES) end
        end

        local function text(piece, used)
            if type(piece) == "table" then
                local args = {}
                for i = 2, #piece do
                    local a = piece[i]
                    if type(a) == "string" and a:sub(1, 1) == "@" then used[a:sub(2)] = true; a = lang.get(a:sub(2)) end
                    args[#args + 1] = a
                end
                used[piece[1]] = true
                return lang.fmt(piece[1], table.unpack(args))
            end
            if piece:sub(1, 1) == "@" then used[piece:sub(2)] = true; return lang.get(piece:sub(2)) end
            return piece
        end

        local keys = {}
        for key in pairs(all) do keys[#keys + 1] = key end
        table.sort(keys)
        for _, code in ipairs(lang.languages()) do
            lang.set(code)
            for _, key in ipairs(keys) do
                local entry = boxes[key]
                if entry == nil then
                    if code == "zh" then
                        problem("'%s' has no box: add %s = { w = ..., h = ..., size = ... } to %s, from where the game shows it", key, key, BOXES)
                    end
                else
                    local list = entry[1] and entry or { entry }
                    for b, box in ipairs(list) do
                        local samples = box.show
                        if samples == nil and box.args then
                            samples = {}
                            for _, a in ipairs(box.args) do samples[#samples + 1] = { { key, table.unpack(a) } } end
                        end
                        samples = samples or { { "@" .. key } }
                        for _, pieces in ipairs(samples) do
                            local used, out = {}, {}
                            for _, p in ipairs(pieces) do out[#out + 1] = text(p, used) end
                            local s = table.concat(out)
                            if not used[key] then problem("box %d of '%s' shows no text of '%s'", b, key, key) end
                            if s:find("%%[-+ #0]*%d*%.?%d*[dsfgixX]") then
                                problem("box %d of '%s' shows '%s' unformatted: give it args", b, key, s)
                            end
                            shown[#shown + 1] = { key = key, lang = code, box = b, text = s, w = box.w, h = box.h,
                                size = box.size, wrap = box.wrap ~= false, rich = box.rich == true }
                        end
                    end
                end
            end
        end
        return shown, problems
        """;

    private readonly LuaState lua = new();

    public GameTexts()
    {
        var scripts = UpdateScreenWorld.Scripts;
        // Turns a module name into a path below the scripts folder, so "game.lang" is read from
        // game/lang.lua. A name without a file gives null instead of an exception from the read.
        lua.SetModuleLoader(name =>
        {
            var path = Path.Combine(scripts, name.Replace('.', '/') + ".lua");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        });
        // Has to be set before Expand runs, since the script's problem messages read BOXES as a
        // global.
        lua.SetGlobal("BOXES", BoxesFile);
    }

    /// <summary>One text as a screen shows it, with its box.</summary>
    public sealed record Shown(string Key, string Lang, int Box, string Text, float Width, float Height, int Size, bool Wrap, bool Rich)
    {
        /// <summary>
        /// Replaces the record's own listing of its properties, because the fit test prints this in
        /// front of each fault. It puts the language, key and box number first, which is what
        /// someone needs to find the entry in the table of boxes.
        /// </summary>
        public override string ToString() => $"{Lang} '{Key}' (box {Box}, {Width:0} x {Height:0} at {Size}): \"{Text}\"";
    }

    /// <summary>Every text in every box, in both languages, and what is wrong with the table of boxes.</summary>
    public (List<Shown> Shown, List<string> Problems) Expanded()
    {
        // The script returns two values, which arrive as an array. Any other result, null
        // included, fails the cast and becomes an exception here rather than an empty list that
        // would let tests pass.
        var results = lua.DoString(Expand, "expand_texts") as object?[] ?? throw new InvalidOperationException("the expansion of the game's texts failed (see the Lua error above)");
        var shown = new List<Shown>();
        var table = (LuaTable)results[0]!;
        // Lua lists start at 1, so the loop runs up to and including the length.
        for (int i = 1; i <= table.RawLength; i++)
        {
            // The script has already settled wrap and rich: wrap is true unless the box says
            // false, and rich is false unless the box says true. Width, height and size come
            // straight from the box and have no default.
            var t = table.Get<LuaTable>(i);
            shown.Add(new Shown(t.Get<string>("key"), t.Get<string>("lang"), t.Get<int>("box"), t.Get<string>("text"),
                t.Get<float>("w"), t.Get<float>("h"), t.Get<int>("size"), t.Get<bool>("wrap"), t.Get<bool>("rich")));
        }
        // A key without a box is reported only on the zh pass, so it appears once and not once per
        // language. A sample that never uses its own key, or that still shows a placeholder such
        // as %d, is reported for each language it happens in.
        var problems = new List<string>();
        var p = (LuaTable)results[1]!;
        for (int i = 1; i <= p.RawLength; i++) problems.Add(p.Get<string>(i));
        return (shown, problems);
    }

    /// <summary>Runs a Lua expression with game.lang as <c>lang</c> and returns its text.</summary>
    public string Eval(string expression) =>
        lua.DoString("local lang = require('game.lang') return tostring(" + expression + ")", "eval") as string
        ?? throw new InvalidOperationException("no text from " + expression);

    /// <summary>
    /// Expanded and Eval must not be called after this. The Shown rows hold plain strings and
    /// numbers, so they can still be used.
    /// </summary>
    public void Dispose() => lua.Dispose();
}
