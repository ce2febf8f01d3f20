/*
 * Feeds count generated texts through GamePrefs' static Reset, Load and Save by way of one file in
 * a folder that is deleted at the end. GamePrefs state outlives an iteration, so each one starts
 * with Reset. Broken rules and exceptions go into the returned FuzzReport, and the loop moves on
 * to the next text.
 */
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// Loading the preferences file from random and mutated texts. Rules: loading never throws; a
/// file that is not a preferences object leaves what was in memory; whatever was loaded saves and
/// loads back unchanged.
/// </summary>
public static class PrefsFuzz
{
    private static readonly string[] Valid =
    [
        "{\n  \"IntPrefs\": {\n    \"Version\": 22230,\n    \"music\": -1\n  },\n  \"StrPrefs\": {\n    \"name\": \"é\\u0000x\"\n  }\n}",
        "{\"IntPrefs\":{},\"StrPrefs\":{}}",
        "null",
        "{\"IntPrefs\":null,\"StrPrefs\":{\"a\":\"b\"}}",
    ];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("preferences");
        var m = new Mutator(seed);
        var dir = FuzzFolders.New("prefs");
        try
        {
            using var host = new HeadlessHost(dir);
            var file = Path.Combine(dir, "preferences");
            for (int i = 0; i < count; i++)
            {
                var text = m.Input(Valid);
                report.Tried();
                try
                {
                    File.WriteAllText(file, text, new UTF8Encoding(false));
                    GamePrefs.Reset();
                    // Set in memory only, never saved before Load: reading 7 back means Load left
                    // memory alone, while a replaced store falls back to the default 0.
                    GamePrefs.SetInt("sentinel", 7);
                    GamePrefs.Load();
                    bool kept = GamePrefs.GetInt("sentinel", 0) == 7;
                    if (!GamePrefs.Save())
                    {
                        report.Fail(text, "saving what was loaded failed");
                        continue;
                    }
                    var saved = File.ReadAllText(file);
                    // Emptying memory first makes the second Save depend on the file alone;
                    // leftovers from the first load could otherwise hide a lost value.
                    GamePrefs.Reset();
                    GamePrefs.Load();
                    GamePrefs.Save();
                    if (File.ReadAllText(file) != saved) report.Fail(text, "what was loaded did not save and load back unchanged");
                    // Only texts whose first character after a byte order mark and blanks is not a
                    // brace are judged: "null" must keep the sentinel, while a broken "{..." may
                    // go either way.
                    if (!kept && !text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('{')) report.Fail(text, "a text that is no object replaced the preferences");
                }
                catch (Exception e)
                {
                    report.Fail(text, "threw " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally
        {
            FuzzFolders.Delete(dir);
        }
        return report;
    }
}
