using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

/// <summary>
/// The signed list of a release: one line per file, "&lt;64 lowercase hex digits&gt;  &lt;path&gt;\n",
/// the path relative to the content root exactly as the client requests it. The list's own bytes
/// are signed (ECDSA P-256 over SHA-256, DER-encoded), so a server that can forge a CRC-32 cannot
/// change what the game runs.
/// </summary>
public sealed class ReleaseList
{
    /// <summary>Added to the manifest's name (before any query) for the list.</summary>
    public const string Suffix = ".sha256";

    /// <summary>Added to the manifest's name (before any query) for the list's signature.</summary>
    public const string SignatureSuffix = ".sha256.sig";

    private const int DigestHexLength = 64;

    // The named curve P-256 (secp256r1).
    private const string P256Oid = "1.2.840.10045.3.1.7";

    private readonly Dictionary<string, byte[]> digests_;
    private readonly List<string> paths_;

    private ReleaseList(Dictionary<string, byte[]> digests, List<string> paths)
    {
        digests_ = digests;
        paths_ = paths;
    }

    /// <summary>The listed paths in list order.</summary>
    public IReadOnlyList<string> Paths => paths_;

    /// <summary>Reads a list; anything but well-formed lines with distinct paths is refused.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a release list.</exception>
    public static ReleaseList Parse(ReadOnlySpan<byte> bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the release list is not UTF-8");
        }
        if (text.Length == 0) throw new InvalidDataException("the release list is empty");
        if (!text.EndsWith('\n')) throw new InvalidDataException("the release list does not end with a line break");
        var digests = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var paths = new List<string>();
        int lineNumber = 0;
        foreach (var line in text[..^1].Split('\n'))
        {
            lineNumber++;
            if (line.Length < DigestHexLength + 3 || line[DigestHexLength] != ' ' || line[DigestHexLength + 1] != ' ')
                throw new InvalidDataException($"release list line {lineNumber} is not \"<sha256>  <path>\"");
            var hex = line.AsSpan(0, DigestHexLength);
            if (!IsLowerHex(hex)) throw new InvalidDataException($"release list line {lineNumber} has no lowercase SHA-256");
            var path = line[(DigestHexLength + 2)..];
            if (path.Contains('\r') || path.Contains('\0')) throw new InvalidDataException($"release list line {lineNumber} has a control character in its path");
            if (!digests.TryAdd(path, Convert.FromHexString(hex))) throw new InvalidDataException($"the release list names \"{path}\" twice");
            paths.Add(path);
        }
        return new ReleaseList(digests, paths);
    }

    /// <summary>The list's bytes for these files, in the order given.</summary>
    public static byte[] Format(IEnumerable<(string Path, byte[] Sha256)> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var text = new StringBuilder();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, sha256) in files)
        {
            if (sha256.Length != SHA256.HashSizeInBytes) throw new ArgumentException($"\"{path}\" has no SHA-256 digest", nameof(files));
            if (path.Length == 0 || path.Contains('\n') || path.Contains('\r')) throw new ArgumentException($"\"{path}\" cannot be listed", nameof(files));
            if (!seen.Add(path)) throw new ArgumentException($"\"{path}\" is listed twice", nameof(files));
            text.Append(Convert.ToHexStringLower(sha256)).Append("  ").Append(path).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The listed digest of <paramref name="path"/>; false for a path the list does not name.</summary>
    public bool TryGetDigest(string path, out byte[] sha256)
    {
        if (digests_.TryGetValue(path, out var found))
        {
            sha256 = found;
            return true;
        }
        sha256 = [];
        return false;
    }

    /// <summary>True when the list names <paramref name="path"/> with exactly this digest.</summary>
    public bool Vouches(string path, ReadOnlySpan<byte> sha256) =>
        digests_.TryGetValue(path, out var found) && found.AsSpan().SequenceEqual(sha256);

    /// <summary>The request path of an entry's file under the content root ("files/…" or "bundle/…").</summary>
    public static string PathOf(XFat.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var folder = entry.type == XFat.EntryType.Pack ? XFat.bundleFolder : XFat.luaFolder;
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}.{2}", folder, entry.name, entry.checksum);
    }

    /// <summary>The DER-encoded ECDSA P-256 / SHA-256 signature of <paramref name="list"/>.</summary>
    public static byte[] Sign(ReadOnlySpan<byte> list, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.SignData(list, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>True when <paramref name="derSignature"/> is <paramref name="key"/>'s signature of <paramref name="list"/>.</summary>
    public static bool VerifySignature(ReadOnlySpan<byte> list, ReadOnlySpan<byte> derSignature, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            return key.VerifyData(list, derSignature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Reads an ECDSA P-256 key from PEM text: a "PUBLIC KEY" block, or with
    /// <paramref name="isPrivate"/> a "PRIVATE KEY" or "EC PRIVATE KEY" block.</summary>
    /// <exception cref="InvalidDataException">The text holds no such key.</exception>
    public static ECDsa ReadKey(string pem, bool isPrivate)
    {
        ArgumentNullException.ThrowIfNull(pem);
        string[] labels = isPrivate ? ["PRIVATE KEY", "EC PRIVATE KEY"] : ["PUBLIC KEY"];
        string wanted = isPrivate ? "an ECDSA P-256 private key (\"PRIVATE KEY\" PEM)" : "an ECDSA P-256 public key (\"PUBLIC KEY\" PEM)";
        if (!PemEncoding.TryFind(pem, out var fields) || !labels.Contains(pem[fields.Label].ToString()))
            throw new InvalidDataException($"not {wanted}");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem[fields.Location]);
            var parameters = key.ExportParameters(false);
            if (parameters.Curve.Oid.Value != P256Oid)
                throw new InvalidDataException($"not {wanted}: the key is on another curve");
            return key;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new InvalidDataException($"not {wanted}: {e.Message}");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>A new P-256 key pair as PEM texts: PKCS#8 "PRIVATE KEY" and SubjectPublicKeyInfo "PUBLIC KEY".</summary>
    public static (string PrivatePem, string PublicPem) NewKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem() + "\n", key.ExportSubjectPublicKeyInfoPem() + "\n");
    }

    private static bool IsLowerHex(ReadOnlySpan<char> hex)
    {
        foreach (char c in hex)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        }
        return true;
    }
}
