namespace Ashgrove.Shell.Engine;

/// <summary>The user's answer to saving into the device gallery.</summary>
public enum GalleryPermission
{
    Denied = 0,
    Granted = 1,
}
