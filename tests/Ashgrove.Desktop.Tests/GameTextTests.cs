/*
 * Checks the texts of the Lua module game.lang through GameTexts, partly with short Lua programs
 * run in its state and partly with the list of texts and boxes that Expanded returns. xunit builds
 * a new instance for each test case, so a language set in one case does not reach the next.
 * TextFit decides whether a text fits its box, and the last test holds that checker to known
 * answers, both for texts that fit and for texts that do not.
 */
namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The game's texts: every key has the box it is shown in, both languages say the same things
/// with the same arguments, counted things take the right form, and every text fits its box
/// with the window's font.
/// </summary>
public sealed class GameTextTests : IDisposable
{
    private readonly GameTexts texts = new();

    public void Dispose() => texts.Dispose();

    [Fact]
    public void Every_key_has_a_box_and_every_box_shows_its_key_formatted()
    {
        var (shown, problems) = texts.Expanded();

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty list of problems would also come from an expansion that produced nothing, so
        // one known text has to be there.
        Assert.Contains(shown, s => s.Key == "lose_text" && s.Lang == "en");
    }

    [Fact]
    public void Both_languages_have_the_same_keys_with_the_same_arguments()
    {
        // Returns one fault per line, or an empty text when there are none. Missing keys are
        // looked for in both directions, but arguments are compared only on the pass from zh,
        // which already covers each shared key. The first Chinese form sets what every English
        // form must take, in the same order: "%d star" and "%d stars" both come down to "%d".
        var faults = texts.Eval("""
            (function()
                local faults = {}
                local function args(code, key)
                    local out = {}
                    for _, f in ipairs(lang.forms(code, key)) do
                        local list = {}
                        for spec in f:gmatch("%%[-+ #0]*%d*%.?%d*[a-zA-Z]") do list[#list + 1] = spec end
                        out[#out + 1] = table.concat(list, " ")
                    end
                    return out
                end
                for _, pair in ipairs({ { "zh", "en" }, { "en", "zh" } }) do
                    for _, key in ipairs(lang.keys(pair[1])) do
                        if not lang.has(pair[2], key) then
                            faults[#faults + 1] = key .. " is missing in " .. pair[2]
                        elseif pair[1] == "zh" then
                            local want = args("zh", key)[1]
                            for _, got in ipairs(args("en", key)) do
                                if got ~= want then faults[#faults + 1] = key .. ": zh takes '" .. want .. "', en '" .. got .. "'" end
                            end
                        end
                    end
                end
                return table.concat(faults, "\n")
            end)()
            """);

        Assert.True(faults.Length == 0, faults);
    }

    [Theory]
    [InlineData("en", "lang.fmt('level_stars', 1)", "Best: 1 star")]
    [InlineData("en", "lang.fmt('level_stars', 2)", "Best: 2 stars")]
    [InlineData("zh", "lang.fmt('level_stars', 1)", "最佳：1 星")]
    [InlineData("en", "lang.fmt('reward_got', 50)", "You got 50 coins!")]
    [InlineData("en", "lang.fmt('reward_got', 1)", "You got 1 coin!")]
    [InlineData("zh", "lang.fmt('reward_got', 50)", "获得 50 金币！")]
    [InlineData("en", "lang.fmt('spin_result', 1)", "Wheel prize: 1 coin")]
    [InlineData("en", "lang.fmt('coin_name', 50)", "coins")]
    [InlineData("en", "lang.fmt('coin_name', 1)", "coin")]
    [InlineData("zh", "lang.fmt('coin_name', 50)", "金币")]
    [InlineData("en", "lang.fmt('wave', 1, 10)", "Wave 1/10")]
    // A label made with a key gets one text, never a table of forms.
    [InlineData("en", "lang.get('level_stars')", "Best: %d stars")]
    // The victory line says the castle came through untouched only when it did.
    [InlineData("zh", "lang.win_line(3, 0)", "城堡安然无恙，获得 3 星")]
    [InlineData("zh", "lang.win_line(2, 4)", "城堡守住了，获得 2 星")]
    [InlineData("zh", "lang.win_line(3, nil)", "城堡守住了，获得 3 星")]
    [InlineData("en", "lang.win_line(1, 7)", "The castle held: 1 star")]
    [InlineData("en", "lang.win_line(3, 0)", "Not a scratch on the castle: 3 stars")]
    public void Texts_take_the_form_of_their_number_and_result(string lang, string expression, string expected)
    {
        // Eval takes an expression, so the statement lang.set is wrapped in a function that is
        // called on the spot and returns an empty text. The setting holds for the next Eval
        // because both run in the same Lua state. In the win_line rows the stars alone do not
        // choose the sentence: with 3 stars, a second argument of 0 gives the untouched line and
        // nil the plain one.
        texts.Eval($"(function() lang.set('{lang}') return '' end)()");

        Assert.Equal(expected, texts.Eval(expression));
    }

    [Fact]
    public void A_listener_hears_each_change_of_language_once()
    {
        // The first "zh" is set before the listener is added and goes unheard. After that "en" is
        // a change, the second "en" is none, "xx" is not taken as a language, and "zh" is a change
        // again, which leaves "en,zh".
        var heard = texts.Eval("""
            (function()
                local heard = {}
                lang.set("zh")
                lang.on_change(function(code) heard[#heard + 1] = code end)
                lang.set("en"); lang.set("en"); lang.set("xx"); lang.set("zh")
                return table.concat(heard, ",")
            end)()
            """);

        Assert.Equal("en,zh", heard);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void Every_text_fits_its_box_with_the_window_font(string lang)
    {
        using var fit = new TextFit();
        // The problems are dropped here because the first test already fails on them.
        var (shown, _) = texts.Expanded();

        // Overflow returns null for a text that fits and a description of the fault otherwise. All
        // faults are gathered before the assert, so one run lists every text to be changed.
        var faults = shown.Where(s => s.Lang == lang)
            .Select(s => (s, fault: fit.Overflow(s.Text, s.Width, s.Height, s.Size, s.Wrap, s.Rich)))
            .Where(x => x.fault != null)
            .Select(x => $"{x.s}: {x.fault}")
            .ToList();

        Assert.True(faults.Count == 0, $"texts that do not fit (boxes in {GameTexts.BoxesFile}):\n" + string.Join("\n", faults));
    }

    // The checker itself: the cut defeat line of the first release, a word wider than its box,
    // a line that does not wrap, and the same texts in boxes that hold them.
    [Theory]
    [InlineData("The monsters broke into the castle", 400, 60, 26, true, false)]
    [InlineData("The monsters broke into the castle", 400, 90, 26, true, true)]
    [InlineData("Verification", 100, 90, 26, true, false)]
    [InlineData("守住灰林，别让怪物闯进城堡！", 300, 40, 26, false, false)]
    [InlineData("守住灰林，别让怪物闯进城堡！", 300, 70, 26, true, true)]
    public void The_fit_check_finds_cut_lines_and_wide_words(string text, float w, float h, int size, bool wrap, bool fits)
    {
        using var fit = new TextFit();

        // The rows differ in little, so that each shows one cause: the English sentence fails at a
        // height of 60 and fits at 90 with the same width, and the Chinese one fails on a single
        // line but fits the same width once it may wrap and has 70 to do it in.
        var fault = fit.Overflow(text, w, h, size, wrap);

        // Compares the expected answer with the real one, so a missed overflow fails the test just
        // as a false alarm does.
        Assert.True(fits == (fault == null), fault ?? "fits");
    }
}
