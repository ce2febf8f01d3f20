using System.Globalization;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// A writer to be killed: saves the preferences or the manifest in a loop, each version larger
/// than the last, until it is killed. Version k holds k integer preferences (or k loose files),
/// so a reader can tell an old complete version from a torn one. Prints "writing" once started.
/// </summary>
public static class AtomicWriter
{
    public static int Run(string what, string dataDir)
    {
        using var host = new HeadlessHost(dataDir);
        Console.WriteLine("writing");
        Console.Out.Flush();
        for (int k = 1; ; k++)
        {
            if (what == "prefs")
            {
                GamePrefs.SetInt("n", k);
                GamePrefs.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), k);
                GamePrefs.SetString("s" + k.ToString(CultureInfo.InvariantCulture), new string('x', k % 512));
                if (!GamePrefs.Save()) return 1;
            }
            else if (what == "fat")
            {
                XFat.Instance.Add(new XFat.File
                {
                    name = "f" + k.ToString(CultureInfo.InvariantCulture),
                    checksum = (uint)k,
                    location = XFat.Location.Data,
                    size = (uint)k,
                });
                XFat.Instance.Save(null, k % 2 == 0);
            }
            else
            {
                Console.Error.WriteLine($"unknown writer '{what}' (prefs, fat)");
                return 2;
            }
        }
    }
}
