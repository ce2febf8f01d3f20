namespace Ashgrove.Engine.UI;

/// <summary>
/// What one canvas draws in a frame: vertices in screen pixels, triangle indices into them and
/// the commands in drawing order. Buffers are kept between frames and only grow.
/// </summary>
public sealed class CanvasDrawList
{
    private UIDrawVertex[] vertices = new UIDrawVertex[256];
    private int[] indices = new int[384];
    private UIDrawCommand[] commands = new UIDrawCommand[32];

    public Canvas? canvas { get; internal set; }

    public int sortingOrder { get; internal set; }

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    public int commandCount { get; private set; }

    public ReadOnlySpan<UIDrawVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, commandCount);

    internal void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        // Drop references so that destroyed graphics are not kept alive by stale commands.
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
    }

    internal int AddVertex(in UIDrawVertex v)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = v;
        return vertexCount++;
    }

    internal void AddIndex(int i)
    {
        if (indexCount == indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = i;
    }

    internal ref UIDrawCommand AddCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[commandCount++];
    }

    internal ref UIDrawVertex VertexAt(int i) => ref vertices[i];

    /// <summary>Drops everything added after the given counts (a graphic that turned out to be clipped away).</summary>
    internal void Truncate(int vertices, int indices)
    {
        vertexCount = vertices;
        indexCount = indices;
    }
}
