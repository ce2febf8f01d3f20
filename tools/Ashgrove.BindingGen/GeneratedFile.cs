namespace Ashgrove.BindingGen;

/// <summary>One generated source file: its path from the repository root and its text.</summary>
public sealed record GeneratedFile(string Path, string Text);
