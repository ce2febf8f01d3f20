/*
 * Locates the built desktop and bench programs by climbing from the running assembly's folder to
 * the one that holds Ashgrove.slnx. It throws when that folder or the program is not found.
 */
namespace Ashgrove.Reliability.Tests;

/// <summary>Programs of the repository, each run from its own output folder in this assembly's configuration.</summary>
internal static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) return dir.FullName;
            }
            throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    public static string DesktopDll => Program("src", "Ashgrove.Desktop");

    public static string BenchDll => Program("bench", "Ashgrove.Bench");

    private static string Program(string folder, string project)
    {
        // The last two folder names are reused: from bin/Debug/x, the desktop program is looked
        // for in src/Ashgrove.Desktop/bin/Debug/x.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var path = Path.Combine(Root, folder, project, "bin", here.Parent!.Name, here.Name, project + ".dll");
        if (!File.Exists(path)) throw new InvalidOperationException($"{path} is not built; build the solution first");
        return path;
    }
}
