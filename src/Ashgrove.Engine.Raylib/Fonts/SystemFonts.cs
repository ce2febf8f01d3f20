namespace Ashgrove.Engine.Raylib.Fonts;

/// <summary>TrueType files the window looks for: a font with Chinese glyphs first, then a Latin one.</summary>
internal static class SystemFonts
{
    public static readonly string[] Cjk =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttf",
        "/usr/share/fonts/truetype/arphic/uming.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
        @"C:\Windows\Fonts\simkai.ttf",
    ];

    public static readonly string[] Latin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>The faces found, Chinese first; empty when the system has none of them.</summary>
    public static List<TrueTypeFace> Load()
    {
        var faces = new List<TrueTypeFace>();
        Add(faces, Cjk);
        Add(faces, Latin);
        return faces;
    }

    private static void Add(List<TrueTypeFace> faces, string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var face = TrueTypeFace.Load(path);
            if (face == null) continue;
            faces.Add(face);
            return;
        }
    }
}
