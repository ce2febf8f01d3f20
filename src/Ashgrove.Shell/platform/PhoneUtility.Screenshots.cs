using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Platform;

public static partial class PhoneUtility
{
    public const string GalleryAlbum = "Ashgrove";

    /// <summary>Callback kind: the gallery or the share sheet.</summary>
    public const int KindGallery = 1;

    /// <summary>Callback kind: a file in the persistent data folder.</summary>
    public const int KindLocalFile = 2;

    public static void ScreenShot(string galleryFileName, string localPath, Action<int, bool>? callback) =>
        Coroutines.Run(TakeScreenshotAndSave(galleryFileName, localPath, callback));

    /// <summary>
    /// After this frame is drawn: the screen as PNG into the data folder (kind 2) and into the
    /// gallery album (kind 1), each when its name is given, in that order.
    /// </summary>
    public static IEnumerator TakeScreenshotAndSave(string galleryFileName, string localPath, Action<int, bool>? callback)
    {
        yield return new WaitForEndOfFrame();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        try
        {
            if (!string.IsNullOrEmpty(localPath)) SaveLocal(shot, localPath, callback);
            if (!string.IsNullOrEmpty(galleryFileName)) SaveToGallery(shot, galleryFileName, callback);
        }
        finally
        {
            EngineObject.Destroy(shot);
        }
    }

    /// <summary>Kind 1 with the plugin's answer; a missing file is (1, false) on every platform, elsewhere nothing else happens.</summary>
    public static void ShareImageWithSystem(string path, string title, Action<int, bool>? callback)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            callback?.Invoke(KindGallery, false);
            return;
        }
        Log.Info($"path is :{path} {title}");
        if (!IsAndroid) return;
        int answer = AndroidDevTools.CallJavaStatic<int>(Native, "ShareImageWithSystem", path, title ?? "");
        callback?.Invoke(KindGallery, answer == 0);
    }

    private static void SaveLocal(Texture2D shot, string localPath, Action<int, bool>? callback)
    {
        bool ok;
        try
        {
            var target = DataFolderPath(localPath);
            var png = PngCodec.Encode(shot);
            Log.Info($"filename = {target}");
            if (File.Exists(target)) File.Delete(target);
            AtomicFile.WriteAllBytes(target, png);
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Save Failed:" + e.Message);
            ok = false;
        }
        callback?.Invoke(KindLocalFile, ok);
    }

    private static void SaveToGallery(Texture2D shot, string fileName, Action<int, bool>? callback)
    {
        bool granted;
        try
        {
            if (!IsPlainFileName(fileName)) throw new ArgumentException($"'{fileName}' is not a plain file name");
            var gallery = PlatformServices.Gallery ?? throw new InvalidOperationException("no gallery service");
            granted = gallery.SaveImageToGallery(shot, GalleryAlbum, fileName) == GalleryPermission.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Save Failed:" + e.Message);
            granted = false;
        }
        callback?.Invoke(KindGallery, granted);
    }

    /// <summary>
    /// The data folder joined with a relative path that stays inside it: a rooted path or a ".."
    /// segment is refused, so a name from a script cannot write elsewhere.
    /// </summary>
    private static string DataFolderPath(string relative)
    {
        var parts = relative.Split('/', '\\');
        if (Path.IsPathRooted(relative) || parts.Any(p => p == ".."))
            throw new ArgumentException($"'{relative}' is not a path inside the data folder");
        var root = Path.GetFullPath(Application.persistentDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is not a path inside the data folder");
        return full;
    }

    private static bool IsPlainFileName(string name) =>
        name != "." && name != ".." && name.IndexOfAny(['/', '\\']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
