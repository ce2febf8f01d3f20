/*
 * Saves an image as PNG under the data folder, after checking that album and file name are each a
 * single path part.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>The gallery on the desktop: a folder named after the album inside the data folder.</summary>
public sealed class DesktopGallery : IGalleryService
{
    public GalleryPermission SaveImageToGallery(Texture2D image, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(image);
        var path = Path.Combine(AlbumFolder(album), PlainName(fileName, "file name"));
        // The name is used as given: no extension is added.
        AtomicFile.WriteAllBytes(path, PngCodec.Encode(image));
        Log.Info($"Gallery: saved {path}");
        return GalleryPermission.Granted;
    }

    public static string AlbumFolder(string album) => Path.Combine(Application.persistentDataPath, PlainName(album, "album"));

    private static string PlainName(string name, string what)
    {
        // "." and ".." would name the folder itself or its parent. Both slashes are listed because
        // the invalid characters on Linux do not include the backslash.
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"Gallery: '{name}' is not a plain {what}");
        return name;
    }
}
