namespace Ashgrove.BindingGen;

/// <summary>Every file the generator writes, and writing them below a root folder.</summary>
public static class BindingFiles
{
    public static IReadOnlyList<GeneratedFile> All() =>
    [
        TypedCallablesFile.Make(),
        FunctionCallsFile.Make(),
        ClassBuilderMembersFile.Make(),
        DelegateFactoriesFile.Make(),
    ];

    /// <summary>Writes the files below <paramref name="root"/>; returns the full paths written.</summary>
    public static IReadOnlyList<string> Write(string root)
    {
        var written = new List<string>();
        foreach (GeneratedFile file in All())
        {
            string path = System.IO.Path.Combine(root, file.Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Text);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding Ashgrove.slnx.</summary>
    public static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ashgrove.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Ashgrove.slnx at or above {start}");
    }
}
