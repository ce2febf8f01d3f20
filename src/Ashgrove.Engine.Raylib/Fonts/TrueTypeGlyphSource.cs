namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>
/// Glyphs from a list of faces: the first face that has a glyph draws it. Line metrics come
/// from the first face, so that mixed scripts share one baseline.
/// </summary>
internal sealed class TrueTypeGlyphSource : IGlyphSource
{
    private readonly TrueTypeFace[] faces;

    public TrueTypeGlyphSource(IReadOnlyList<TrueTypeFace> faces)
    {
        if (faces.Count == 0) throw new ArgumentException("at least one face is needed", nameof(faces));
        this.faces = faces.ToArray();
    }

    public IReadOnlyList<TrueTypeFace> Faces => faces;

    public bool TryRasterize(int codepoint, int pixelSize, out RasterGlyph glyph)
    {
        foreach (var face in faces)
        {
            // Glyph tops are measured from the baseline, so a fallback face's glyph sits on the same line.
            if (face.TryRasterize(codepoint, pixelSize, out glyph)) return true;
        }
        glyph = default;
        return false;
    }

    public float Ascent(int pixelSize) => faces[0].AscentPixels(pixelSize);

    public float LineHeight(int pixelSize) => faces[0].LineHeight(pixelSize);

    public void Dispose()
    {
        foreach (var f in faces) f.Dispose();
    }
}
