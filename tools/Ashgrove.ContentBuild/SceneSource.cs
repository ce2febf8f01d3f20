namespace Ashgrove.ContentBuild;

/// <summary>A scene under scenes/, named as the engine loads it (the file name without ".scene").</summary>
internal sealed record SceneSource(SourceFile File, string Name);
