namespace Ashgrove.ContentBuild;

/// <summary>A file of the content source: its path relative to the source folder ("/"-separated) and on disk.</summary>
internal sealed record SourceFile(string Relative, string FullPath);
