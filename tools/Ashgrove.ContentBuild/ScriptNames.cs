using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild;

/// <summary>How a script file becomes a loose file of the manifest, matching what the script loader asks for.</summary>
public static class ScriptNames
{
    public const string Extension = ".lua";

    /// <summary>"ui/main.lua" gives the module path "ui/main".</summary>
    public static string ModulePath(string relativeFile) => relativeFile[..^Extension.Length];

    /// <summary>
    /// The loader turns every "." and "/" of a required name into "+" and hashes that, so the
    /// build does the same with the module path: "ui/main" and "ui.main" are one module.
    /// </summary>
    public static string IndexKey(string modulePath) => modulePath.Replace('.', '/').Replace('/', '+');

    /// <summary>The manifest name: MD5 of the index key, 32 lowercase hexadecimal digits.</summary>
    public static string ManifestName(string modulePath) => GUtility.Md5Sum(IndexKey(modulePath));
}
