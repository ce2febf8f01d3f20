using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Shell.Resource;

/// <summary>Where the content build keeps its pack policy records, and how it reads them.</summary>
public static class BundleExtraInfoUtils
{
    public const string BundleExtraCacheInfoPath = "Assets/Editor/Bundle/BundleExtraInfo.txt";
    public const string BundleExtraPackageInfoPath = "Assets/Editor/Bundle/BundleExtraPackageInfo";

    /// <summary>The built-in text resource used when the policy file is absent.</summary>
    public const string BundleExtraInfoName = "BundleExtraInfo";

    public static string GetBundleExtraCacheInfoText() => GetBundleExtraText(BundleExtraCacheInfoPath);

    /// <summary>The policy text from the file, else from the built-in resource; "" when there is none.</summary>
    public static string GetBundleExtraText(string path)
    {
        string text = "";
        if (System.IO.File.Exists(path))
        {
            text = System.IO.File.ReadAllText(path, Encoding.UTF8);
            Log.Info($"...Load BundleExtraInfo in path: {path}...");
        }
        else
        {
            var asset = Resources.Load<TextAsset>(BundleExtraInfoName);
            if (asset != null)
            {
                text = asset.text;
                Log.Info("...Load BundleExtraInfo in Resources...");
            }
        }
        if (string.IsNullOrEmpty(text)) Log.Info("...BundleExtraInfo not exist...");
        return text;
    }

    public static List<T>? ArrayToList<T>(T[]? array) => array == null ? null : new List<T>(array);
}
