/*
 * Checks the release list, a text that ties each file path to its SHA-256 digest, and the ECDSA
 * signatures made over such bytes. One test takes a list through Format, Parse and lookup, another
 * feeds Parse malformed text, and the last covers key reading, signing and verifying.
 */
using System.Security.Cryptography;
using System.Text;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class ReleaseListTests
{
    private static readonly string Digest = new('a', 64);

    [Fact]
    public void A_list_reads_back_what_was_formatted_and_vouches_only_for_the_exact_digest()
    {
        var sha = SHA256.HashData("x"u8);
        var bytes = ReleaseList.Format([("fat.1", sha), ("files/a b.2", SHA256.HashData("y"u8))]);
        // A line is the digest in lower-case hex, two spaces, the path and a line feed.
        Assert.StartsWith($"{Convert.ToHexStringLower(sha)}  fat.1\n", Encoding.UTF8.GetString(bytes));

        var list = ReleaseList.Parse(bytes);

        Assert.Equal(["fat.1", "files/a b.2"], list.Paths);
        Assert.True(list.Vouches("fat.1", sha));
        Assert.False(list.Vouches("fat.1", SHA256.HashData("y"u8)));
        // Paths match by exact case and in full, so neither "FAT.1" nor the bare "fat" finds
        // "fat.1".
        Assert.False(list.Vouches("FAT.1", sha));
        Assert.False(list.TryGetDigest("fat", out _));
        // This checksum exceeds the signed 32-bit maximum of 2147483647, so a signed conversion
        // would show up as a negative suffix.
        Assert.Equal("bundle/ui/main.ab.4000000000", ReleaseList.PathOf(new XFat.Pack { name = "ui/main.ab", checksum = 4000000000 }));
        Assert.Equal("files/m.7", ReleaseList.PathOf(new XFat.File { name = "m", checksum = 7 }));
    }

    /// <summary>
    /// Each text breaks one rule: empty list, no final line feed, single space, upper-case digest,
    /// 63 digits, empty path, carriage return, repeated path, blank line.
    /// </summary>
    public static TheoryData<string> BadLists => new()
    {
        "",
        $"{Digest}  fat.1",
        $"{Digest} fat.1\n",
        $"{Digest.ToUpperInvariant()}  fat.1\n",
        $"{Digest[..63]}  fat.1\n",
        $"{Digest}  \n",
        $"{Digest}  fat.1\r\n",
        $"{Digest}  fat.1\n{Digest}  fat.1\n",
        $"{Digest}  fat.1\n\n",
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void Anything_but_well_formed_lines_with_distinct_paths_is_refused(string text)
    {
        Assert.Throws<InvalidDataException>(() => ReleaseList.Parse(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Keys_are_read_by_their_pem_label_and_a_signature_holds_only_for_its_key_and_bytes()
    {
        var (privatePem, publicPem) = ReleaseList.NewKeyPair();
        using var signer = ReleaseList.ReadKey(privatePem, isPrivate: true);
        using var verifier = ReleaseList.ReadKey(publicPem, isPrivate: false);
        // Same curve as the pair above but a different key, so only the key itself can make the
        // check fail.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        var signature = ReleaseList.Sign("list"u8, signer);

        Assert.True(ReleaseList.VerifySignature("list"u8, signature, verifier));
        Assert.False(ReleaseList.VerifySignature("list!"u8, signature, verifier));
        Assert.False(ReleaseList.VerifySignature("list"u8, signature, other));
        // An empty or shortened signature gives false; it does not throw.
        Assert.False(ReleaseList.VerifySignature("list"u8, [], verifier));
        Assert.False(ReleaseList.VerifySignature("list"u8, signature[..^1], verifier));
        // A public key where a private one is wanted, and the other way round, are refused.
        Assert.Throws<InvalidDataException>(() => ReleaseList.ReadKey(publicPem, isPrivate: true));
        Assert.Throws<InvalidDataException>(() => ReleaseList.ReadKey(privatePem, isPrivate: false));
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        // The PEM label is the right one here, so the refusal comes from the curve alone, as the
        // message confirms.
        Assert.Contains("another curve", Assert.Throws<InvalidDataException>(() => ReleaseList.ReadKey(p384.ExportSubjectPublicKeyInfoPem(), isPrivate: false)).Message);
    }
}
