namespace Ashgrove.ContentBuild;

/// <summary>An asset under assets/: its path relative to that folder as written, and in lower case as packs list it.</summary>
internal sealed record AssetSource(SourceFile File, string Path, string LowerPath);
