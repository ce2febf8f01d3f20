using System.Security.Cryptography;
using Ashgrove.Shell.Update;

namespace Ashgrove.Desktop;

/// <summary>
/// The public key that content releases must be signed with, as the build put it in (the
/// AshgroveReleaseKey property; the constant itself is generated under obj/). A build with
/// AshgroveReleaseKey=none has none and checks no signature.
/// </summary>
internal static partial class DesktopReleaseKey
{
    /// <summary>The built-in key, or null for a build without one.</summary>
    /// <exception cref="InvalidDataException">The build put in something that is not a P-256 public key.</exception>
    public static ECDsa? Load()
    {
        var pem = Pem;
        if (pem == null) return null;
        try
        {
            return ReleaseList.ReadKey(pem, isPrivate: false);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Ashgrove.Desktop: the release key built into this program is {e.Message}; rebuild with a valid AshgroveReleaseKey", e);
        }
    }
}
