using System.Security.Cryptography;
using System.Text;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild.Tests;

public class SigningTests : ContentFixture
{
    private string Releases => Output("releases");

    private string Keys => Output("keys");

    private string PrivateKey => Path.Combine(Keys, ReleaseSigning.PrivateKeyFile);

    private string PublicKey => Path.Combine(Keys, ReleaseSigning.PublicKeyFile);

    private void Content()
    {
        Write("scripts/main.lua", "return 1\n");
        Write("assets/ui/a.txt", "a");
        Write("packs.json", """{ "packs": [ { "name": "ui", "assets": ["ui/**"] } ] }""");
    }

    private int KeyGen(out string error)
    {
        var text = new StringWriter();
        int code = Program.Run(["keygen", "--out", Keys], text);
        error = text.ToString();
        return code;
    }

    [Theory]
    [InlineData(false, "android")]
    [InlineData(true, "windows")]
    public void A_signed_publish_lists_every_file_and_the_manifest_and_signs_the_list_bytes(bool inner, string platform)
    {
        Content();
        Assert.Equal(Program.ExitOk, KeyGen(out _));
        var args = new List<string> { "publish", Source, Releases, "--version", "2.22.30", "--platform", platform, "--sign-key", PrivateKey };
        if (inner) args.Add("--inner");
        Assert.Equal(Program.ExitOk, Program.Run([.. args], new StringWriter()));

        var root = Path.Combine(Releases, "content", inner ? "cn" : "rv2", platform);
        var manifestName = Directory.GetFiles(root, "fat*").Select(Path.GetFileName).Single(n => !n!.Contains(".sha256"))!;
        // The manifest is listed under its request name: "fat" in the inner area.
        Assert.Equal(inner ? "fat" : "fat." + GUtility.CrcHash(File.ReadAllBytes(Path.Combine(root, manifestName))), manifestName);
        var listBytes = File.ReadAllBytes(Path.Combine(root, manifestName + ".sha256"));
        var signature = File.ReadAllBytes(Path.Combine(root, manifestName + ".sha256.sig"));

        // The signature is DER (a SEQUENCE of r and s) over exactly the list's bytes.
        Assert.Equal(0x30, signature[0]);
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(PublicKey));
        Assert.True(key.VerifyData(listBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

        var manifestBytes = File.ReadAllBytes(Path.Combine(root, manifestName));
        var manifest = XFat.XFatInfo.Parse(Encoding.UTF8.GetString(manifestBytes))!;
        string Line(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(root, path)))) + "  " + path + "\n";
        var expected = Line(manifestName)
            + string.Concat(manifest.files.Select(f => Line("files/" + f.StoredFileName)))
            + string.Concat(manifest.packs.Select(p => Line("bundle/" + p.StoredFileName)));
        Assert.Equal(expected, Encoding.UTF8.GetString(listBytes));
    }

    [Fact]
    public void An_unsigned_publish_writes_no_list_and_removes_one_left_beside_its_manifest()
    {
        Content();
        Assert.Equal(Program.ExitOk, KeyGen(out _));
        new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22230, Inner = true, SignKeyFile = PrivateKey }).Publish();
        Assert.Equal(2, Directory.GetFiles(Releases, "*.sha256*", SearchOption.AllDirectories).Length);

        Write("scripts/main.lua", "return 2\n");
        new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22231, Inner = true }).Publish();

        Assert.Empty(Directory.GetFiles(Releases, "*.sha256*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Keygen_writes_an_owner_only_private_key_and_never_replaces_a_key()
    {
        Assert.Equal(Program.ExitOk, KeyGen(out _));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(PrivateKey));
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", File.ReadAllText(PublicKey));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrivateKey));
        using var pair = ReleaseList.ReadKey(File.ReadAllText(PrivateKey), isPrivate: true);
        using var pub = ReleaseList.ReadKey(File.ReadAllText(PublicKey), isPrivate: false);
        var signature = ReleaseList.Sign("x"u8, pair);
        Assert.True(ReleaseList.VerifySignature("x"u8, signature, pub));

        var before = File.ReadAllBytes(PrivateKey);
        Assert.Equal(Program.ExitBadInput, KeyGen(out var error));
        Assert.Contains("already exists", error);
        Assert.Equal(before, File.ReadAllBytes(PrivateKey));
        Assert.Equal(Program.ExitUsage, Program.Run(["keygen"], new StringWriter()));
    }

    public static TheoryData<string, string> BadKeys => new()
    {
        { "missing", "cannot be read" },
        { "not a key at all", "not an ECDSA P-256 private key" },
        { "public", "not an ECDSA P-256 private key" },
        { "p384", "another curve" },
        { "garbled", "not an ECDSA P-256 private key" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_bad_signing_key_is_a_clear_error_and_publishes_nothing(string kind, string reason)
    {
        Content();
        Directory.CreateDirectory(Keys);
        var path = Path.Combine(Keys, "key.pem");
        using (var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        using (var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384))
        {
            string? text = kind switch
            {
                "missing" => null,
                "public" => p256.ExportSubjectPublicKeyInfoPem(),
                "p384" => p384.ExportPkcs8PrivateKeyPem(),
                "garbled" => "-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n",
                _ => kind,
            };
            if (text != null) File.WriteAllText(path, text);
        }
        var error = new StringWriter();

        Assert.Equal(Program.ExitBadInput, Program.Run(["publish", Source, Releases, "--version", "2.22.30", "--sign-key", path], error));

        Assert.Contains("content build: error: the signing key " + path, error.ToString());
        Assert.Contains(reason, error.ToString());
        Assert.False(Directory.Exists(Releases) && Directory.EnumerateFileSystemEntries(Releases).Any());
    }
}
