namespace Ashgrove.Shell.Resource;

/// <summary>The content build's sorting of packs into three categories; its text form is JSON with these member names.</summary>
public sealed class BundleExtraPackageInfo
{
    public string[] PackgesCategory1 = Array.Empty<string>();
    public string[] PackgesCategory2 = Array.Empty<string>();
    public string[] PackgesCategory3 = Array.Empty<string>();

    public static BundleExtraPackageInfo Parse(string text)
    {
        var info = BundleExtraJson.Read(text, BundleExtraJsonContext.Default.BundleExtraPackageInfo);
        info.PackgesCategory1 ??= Array.Empty<string>();
        info.PackgesCategory2 ??= Array.Empty<string>();
        info.PackgesCategory3 ??= Array.Empty<string>();
        return info;
    }

    public string ToJson() => BundleExtraJson.Write(this, BundleExtraJsonContext.Default.BundleExtraPackageInfo);
}
