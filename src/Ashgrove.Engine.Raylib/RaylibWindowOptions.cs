namespace Ashgrove.Engine.Raylib;

/// <summary>How the window opens. It is always resizable; the engine's screen follows its size.</summary>
public sealed record RaylibWindowOptions(int Width = 1280, int Height = 720, string Title = "Ashgrove");
