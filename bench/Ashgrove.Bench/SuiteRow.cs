using System.Globalization;

namespace Ashgrove.Bench;

/// <summary>
/// One line of the suite's table: our figure, the reference measured in the same run, their ratio
/// (ours over the reference, in the row's unit) and the goal on that ratio. Rows without a
/// reference (bytes per frame) carry only our figure.
/// </summary>
public sealed record SuiteRow(string Name, string Ours, string Reference, double? Ratio, string Goal, bool? Met)
{
    public static SuiteRow AtMost(string name, string ours, string reference, double ratio, double goal) =>
        new(name, ours, reference, ratio, "<= " + F(goal) + "x", ratio <= goal);

    public static SuiteRow AtLeast(string name, string ours, string reference, double ratio, double goal) =>
        new(name, ours, reference, ratio, ">= " + F(goal) + "x", ratio >= goal);

    public static SuiteRow Figure(string name, string ours) => new(name, ours, "-", null, "-", null);

    /// <summary>Our figure against a reference of the same run, with no goal on the ratio.</summary>
    public static SuiteRow Compared(string name, string ours, string reference, double ratio) => new(name, ours, reference, ratio, "-", null);

    public static SuiteRow Missing(string name, string why) => new(name, "(not measured)", why, null, "-", null);

    public static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static void Print(IReadOnlyList<SuiteRow> rows)
    {
        int name = Math.Max(9, rows.Max(r => r.Name.Length));
        int ours = Math.Max(4, rows.Max(r => r.Ours.Length));
        int reference = Math.Max(9, rows.Max(r => r.Reference.Length));
        Console.WriteLine($"| {"benchmark".PadRight(name)} | {"ours".PadRight(ours)} | {"reference".PadRight(reference)} | ratio  | goal     | met |");
        Console.WriteLine($"|{new string('-', name + 2)}|{new string('-', ours + 2)}|{new string('-', reference + 2)}|--------|----------|-----|");
        foreach (var r in rows)
        {
            string ratio = r.Ratio is double x ? F(x) + "x" : "-";
            string met = r.Met switch { true => "yes", false => "no", null => "-" };
            Console.WriteLine($"| {r.Name.PadRight(name)} | {r.Ours.PadRight(ours)} | {r.Reference.PadRight(reference)} | {ratio,-6} | {r.Goal,-8} | {met,-3} |");
        }
    }
}
