using Ashgrove.Engine.Assets;

namespace Ashgrove.Shell.Engine;

/// <summary>The device's photo gallery. Called on the main thread.</summary>
public interface IGalleryService
{
    /// <summary>
    /// Saves the image (as PNG) into the named album under the file name. The texture may be
    /// released as soon as this returns. Returns the permission answer; a failure to write throws.
    /// </summary>
    GalleryPermission SaveImageToGallery(Texture2D image, string album, string fileName);
}
