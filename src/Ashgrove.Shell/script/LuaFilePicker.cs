using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Script;

/// <summary>
/// The script loader: a module name becomes the key of a loose file of the content store, read
/// from the streaming or the persistent "files" folder as the table says.
/// </summary>
public static class LuaFilePicker
{
    /// <summary>The persistent data folder joined with "files".</summary>
    public static string dataBasePath => Path.Combine(Application.persistentDataPath, XFat.luaFolder);

    /// <summary>The streaming folder joined with "files", forward slashes only.</summary>
    public static string streamBasePath => (Application.streamingAssetsPath.TrimEnd('/', '\\') + "/" + XFat.luaFolder).Replace('\\', '/');

    /// <summary>The module's chunk (source or precompiled), or null when the table or the store lacks it.</summary>
    public static byte[]? Load(string fn)
    {
        if (string.IsNullOrEmpty(fn)) return null;
        var info = XFat.Instance.Find(IndexKey(fn));
        if (info == null) return null;
        if (!XFat.IsSafeEntryName(info.fullName))
        {
            Log.Error($"LuaFilePicker refused the stored name \"{info.fullName}\" of {fn}");
            return null;
        }
        if (info.location == XFat.Location.Streaming)
        {
            // The streaming read is confined to the streaming folder; the name was checked above.
            return GUtility.LoadBytesFromStreamingAssets(XFat.luaFolder + "/" + info.fullName);
        }
        var path = XFat.CombineInside(dataBasePath, info.fullName, info.fullName);
        if (!System.IO.File.Exists(path)) return null;
        try
        {
            return System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LuaFilePicker could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The table key of a module: dots and slashes become "+", then the MD5 of the UTF-8 text in
    /// lowercase hexadecimal (a.b, a/b -> md5("a+b")).
    /// </summary>
    public static string IndexKey(string fn)
    {
        return GUtility.Md5Sum(fn.Replace('.', '/').Replace('/', '+'));
    }
}
