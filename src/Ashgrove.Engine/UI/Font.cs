using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A font for UI text: its metrics and, once the window backend has rasterised glyphs, the
/// atlas texture that text draws sample. Fonts without metrics of their own use
/// <see cref="defaultMetrics"/>.
/// </summary>
public sealed class Font : EngineObject
{
    private static State S => EngineWorld.Current.fonts;

    private IFontMetrics? metricsField;
    private Texture? atlasField;

    public Font()
        : this("Default")
    {
    }

    public Font(string name, IFontMetrics? metrics = null)
    {
        this.name = name;
        metricsField = metrics;
    }

    /// <summary>The metrics every font without its own uses: the headless ones unless a backend installs real ones.</summary>
    public static IFontMetrics defaultMetrics
    {
        get => S.metricsOverride ?? HeadlessFontMetrics.Instance;
        set
        {
            S.metricsOverride = value;
            FontsChanged();
        }
    }

    /// <summary>The font text uses when it is given none.</summary>
    public static Font GetDefault() => S.defaultFont ??= new Font("Default");

    public IFontMetrics metrics
    {
        get => metricsField ?? defaultMetrics;
        set
        {
            metricsField = value;
            revision++;
        }
    }

    /// <summary>The glyph atlas text samples (null until a backend provides one).</summary>
    public Texture? atlas
    {
        get => atlasField;
        set
        {
            atlasField = value;
            revision++;
        }
    }

    /// <summary>The backend's handle for this font (opaque to the engine).</summary>
    public object? nativeHandle { get; set; }

    /// <summary>Bumped when the metrics or the atlas change, so that texts built with them are rebuilt.</summary>
    public int revision { get; private set; }

    /// <summary>Called by a backend after it rasterised new glyphs into the atlas.</summary>
    public void MarkChanged() => revision++;

    private static int globalRevision;

    internal static int GlobalRevision => globalRevision;

    internal static void FontsChanged() => globalRevision++;

    /// <summary>One world's default font and the glyph metrics its host installed.</summary>
    internal sealed class State
    {
        internal Font? defaultFont;
        internal IFontMetrics? metricsOverride;
    }
}
