using System.Security.Cryptography;
using Ashgrove.Engine;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild;

/// <summary>
/// The release list and its signature written beside a published manifest, and the key pair
/// they are made with. The private key never leaves the machine that publishes.
/// </summary>
public static class ReleaseSigning
{
    public const string PrivateKeyFile = "private.pem";
    public const string PublicKeyFile = "public.pem";

    /// <summary>Reads the signing key; a <see cref="ContentBuildException"/> naming the file when it is not one.</summary>
    public static ECDsa ReadSignKey(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"the signing key {path} cannot be read: {e.Message}");
        }
        try
        {
            return ReleaseList.ReadKey(text, isPrivate: true);
        }
        catch (InvalidDataException e)
        {
            throw new ContentBuildException($"the signing key {path} is {e.Message}");
        }
    }

    /// <summary>
    /// Writes "&lt;manifest&gt;.sha256" (every file of the release, the manifest included) and
    /// "&lt;manifest&gt;.sha256.sig" beside <paramref name="manifestPath"/>.
    /// </summary>
    public static void WriteSigned(string manifestPath, string manifestName, byte[] manifest, IEnumerable<(string Path, byte[] Sha256)> files, ECDsa key)
    {
        var list = ReleaseList.Format([(manifestName, SHA256.HashData(manifest)), .. files]);
        var signature = ReleaseList.Sign(list, key);
        AtomicFile.WriteAllBytes(manifestPath + ReleaseList.Suffix, list);
        AtomicFile.WriteAllBytes(manifestPath + ReleaseList.SignatureSuffix, signature);
    }

    /// <summary>Removes a list and signature left beside a manifest that is now published unsigned: they would describe other bytes.</summary>
    public static void DeleteSigned(string manifestPath)
    {
        File.Delete(manifestPath + ReleaseList.Suffix);
        File.Delete(manifestPath + ReleaseList.SignatureSuffix);
    }

    /// <summary>
    /// Makes a new key pair in <paramref name="folder"/>: private.pem (readable by its owner only)
    /// and public.pem. An existing key is never replaced: releases signed with it would no longer verify.
    /// </summary>
    public static void MakeKeyPair(string folder)
    {
        var privatePath = Path.Combine(folder, PrivateKeyFile);
        var publicPath = Path.Combine(folder, PublicKeyFile);
        foreach (var path in new[] { privatePath, publicPath })
        {
            if (File.Exists(path)) throw new ContentBuildException($"{path} already exists; a release key is never replaced");
        }
        Directory.CreateDirectory(folder);
        var (privatePem, publicPem) = ReleaseList.NewKeyPair();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(privatePath, new System.Text.UTF8Encoding(false), options))
            writer.Write(privatePem);
        // Written last: its presence says the pair is complete.
        AtomicFile.WriteAllBytes(publicPath, System.Text.Encoding.ASCII.GetBytes(publicPem));
    }
}
