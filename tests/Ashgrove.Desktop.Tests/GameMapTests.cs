/*
 * Runs the GameDevMaps scene headless once and checks the geometry it logs. Read turns the flat
 * log into one Map per map line, with the pads, scenery, interface rectangles and finished lines
 * that follow it. The test then compares each pad with the screen edges, the roads and the other
 * rectangles of its own map, and checks how near to the castle's door each line ended.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// Every map of the game, opened headless in its first level: the pads lie on screen clear of the
/// scenery, the roads and the battle's controls, and a monster sent along each line reaches the castle.
/// </summary>
public partial class GameMapTests
{
    private sealed record Box(string Name, int X0, int Y0, int X1, int Y1)
    {
        /// <summary>
        /// Strict comparisons let boxes share an edge: X ranges 0 to 10 and 10 to 20 do not
        /// overlap, because 10 &lt; 10 is false.
        /// </summary>
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    private sealed class Map(string path)
    {
        public string Path { get; } = path;
        public List<(Box Rect, double Road)> Pads { get; } = [];
        public List<Box> Scenery { get; } = [];
        public List<Box> Interface { get; } = [];
        public List<(string Line, double FromDoor)> Reached { get; } = [];
    }

    /// <summary>
    /// One pattern covers every kind of record, and the group that succeeded tells Read which kind
    /// it has. The group r occurs in two alternatives, but only one of them can match a line. There
    /// is no end anchor, so further text after the matched part is ignored.
    /// </summary>
    [GeneratedRegex(@"^game: maps (?:map (?<map>\S+) level|pad (?<pad>\d+) rect (?<r>[-\d ]+) road (?<road>[\d.]+)|(?<kind>scenery|interface) (?<name>\S+) rect (?<r>[-\d ]+)|line (?<line>\S+) reached the castle (?<door>[\d.]+))")]
    private static partial Regex Line();

    private static Box BoxOf(string name, string rect)
    {
        // The rect group may capture a trailing space, which would split into an empty string and
        // make int.Parse throw, hence the Trim.
        var v = rect.Trim().Split(' ').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new Box(name, v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Order matters: records are added to the latest map, so a pad, scenery, interface or line
    /// record before the first map line would throw on the empty list.
    /// </summary>
    private static List<Map> Read(IEnumerable<string> lines)
    {
        var maps = new List<Map>();
        foreach (var line in lines)
        {
            var m = Line().Match(line);
            // Other game lines, such as the closing "maps done", are skipped here.
            if (!m.Success) continue;
            if (m.Groups["map"].Success) maps.Add(new Map(m.Groups["map"].Value));
            else if (m.Groups["pad"].Success)
                maps[^1].Pads.Add((BoxOf("pad " + m.Groups["pad"].Value, m.Groups["r"].Value), double.Parse(m.Groups["road"].Value, CultureInfo.InvariantCulture)));
            else if (m.Groups["kind"].Value == "scenery") maps[^1].Scenery.Add(BoxOf(m.Groups["name"].Value, m.Groups["r"].Value));
            else if (m.Groups["kind"].Value == "interface") maps[^1].Interface.Add(BoxOf(m.Groups["name"].Value, m.Groups["r"].Value));
            else maps[^1].Reached.Add((m.Groups["line"].Value, double.Parse(m.Groups["door"].Value, CultureInfo.InvariantCulture)));
        }
        return maps;
    }

    [Fact]
    public void EveryMapHasClearPadsAndLinesThatReachTheCastle()
    {
        using var run = new GameRun();
        var (code, output) = run.Headless("GameDevMaps", 6000);
        Assert.True(code == 0, output);
        Assert.Empty(run.Errors);
        Assert.Contains("game: maps done", run.GameLines);
        var maps = Read(run.GameLines);

        // Paths are counted once each, so a map logged twice does not help to reach four.
        Assert.True(maps.Select(m => m.Path).Distinct().Count() >= 4, string.Join(", ", maps.Select(m => m.Path)));
        foreach (var map in maps)
        {
            Assert.True(map.Pads.Count >= 6, $"{map.Path}: {map.Pads.Count} pads");
            // The battle's controls are there to be avoided: the top bar, the buttons, the build bar.
            Assert.True(map.Interface.Count >= 3, $"{map.Path}: {map.Interface.Count} interface rectangles");
            Assert.Contains(map.Scenery, s => s.Name == "Castle");
            Assert.True(map.Scenery.Count(s => s.Name.StartsWith("Tree", StringComparison.Ordinal) || s.Name.StartsWith("Rock", StringComparison.Ordinal)) >= 8, $"{map.Path}: little scenery");
            foreach (var (pad, road) in map.Pads)
            {
                string where = $"{map.Path} {pad}";
                Assert.True(pad.X0 >= 0 && pad.Y0 >= 0 && pad.X1 <= 1280 && pad.Y1 <= 720, $"{where} is off the screen");
                // Road half width 0.85 plus the pad's radius 1.05.
                Assert.True(road >= 1.9, $"{where} is {road} from a road");
                // Records compare by value and the name holds the pad's number, so only the pad
                // itself is left out; a second pad at the same place still counts as covering it.
                var covering = map.Scenery.Concat(map.Interface).Concat(map.Pads.Select(p => p.Rect).Where(p => p != pad)).Where(pad.Overlaps).ToList();
                Assert.True(covering.Count == 0, $"{where} is under {string.Join(", ", covering)}");
            }
            // One monster on each line: walkers, burrowers (through the tunnel) and flyers.
            Assert.Equal(["Air", "Land", "LandBranch"], map.Reached.Select(r => r.Line).Order());
            Assert.All(map.Reached, r => Assert.True(r.FromDoor < 0.5, $"{map.Path}: the {r.Line} line ends {r.FromDoor} from the castle's door"));
        }
    }
}
