using System.Text;

namespace Ashgrove.ContentBuild.Tests;

/// <summary>A temporary content source folder and output folders beside it.</summary>
public abstract class ContentFixture : IDisposable
{
    protected ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "ashgrove-contentbuild-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "content");
        Directory.CreateDirectory(Source);
    }

    protected string Root { get; }

    protected string Source { get; }

    protected string Output(string name = "out") => Path.Combine(Root, name);

    protected void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    protected void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    protected void Delete(string relative) => File.Delete(Path.Combine(Source, relative));

    protected BuildResult Build(string output = "out") => new ContentBuilder(Source, Output(output)).Build();

    /// <summary>Every file of the built content (StreamingAssets and Resources), by path relative to the output.</summary>
    protected Dictionary<string, byte[]> Snapshot(string output = "out")
    {
        var root = Output(output);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var folder in new[] { ContentBuilder.StreamingFolder, ContentBuilder.ResourcesFolder })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(root, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        }
        return files;
    }

    protected static string Scene(string rootName) => $$"""{ "objects": [ { "id": 1, "name": "{{rootName}}" } ] }""";

    public virtual void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
