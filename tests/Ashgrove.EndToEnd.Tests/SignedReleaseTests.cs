/*
 * Checks that an update run trusts a release only when its signed list of digests holds.
 * SignedWorldAsync makes a key pair, publishes a release signed with it and starts the server; a
 * test then sets Updater.ReleaseKey, may damage the published files on disk, and runs the client.
 * Results are read from the reported stages, the log, the server's requests and the data folder.
 * ReleaseKey, the log and XFat.Instance are static, so each test sets the key it needs before its
 * run.
 */
using System.Security.Cryptography;
using System.Text;
using Ashgrove.ContentBuild;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>Whole update runs against signed releases: what the client fetches, installs and refuses.</summary>
public class SignedReleaseTests
{
    /// <summary>
    /// Ties a running world to its release and the folder of its keys, and derives the published
    /// files' paths from the manifest path, so a test can tamper with exactly what the server hands
    /// out.
    /// </summary>
    private sealed class Signed(UpdateWorld world, PublishResult release, string keys)
    {
        public UpdateWorld World { get; } = world;

        public PublishResult Release { get; } = release;

        public string ManifestFile => Path.Combine(World.Releases, Release.ManifestPath);

        /// <summary>
        /// The list and signature names build on the manifest's: fat.x gives fat.x.sha256 and
        /// fat.x.sha256.sig.
        /// </summary>
        public string ListFile => ManifestFile + ReleaseList.Suffix;

        public string SignatureFile => ManifestFile + ReleaseList.SignatureSuffix;

        public string ContentRoot => Path.GetDirectoryName(ManifestFile)!;

        public ECDsa PublicKey() => ReleaseList.ReadKey(File.ReadAllText(Path.Combine(keys, ReleaseSigning.PublicKeyFile)), isPrivate: false);

        /// <summary>Replaces the list with <paramref name="text"/> and signs it with the release's own key.</summary>
        public void Resign(string text)
        {
            using var key = ReleaseSigning.ReadSignKey(Path.Combine(keys, ReleaseSigning.PrivateKeyFile));
            // The same bytes are signed and written, so the signature covers the file exactly and
            // a refusal afterwards is due to the list's content.
            var bytes = Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(ListFile, bytes);
            File.WriteAllBytes(SignatureFile, ReleaseList.Sign(bytes, key));
        }
    }

    /// <summary>
    /// The keys come first because publishing signs with the private one. The world is handed over
    /// running, and the caller has to dispose it; the client's key is left to the caller too.
    /// </summary>
    private static async Task<Signed> SignedWorldAsync()
    {
        var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var keys = Path.Combine(world.Root, "keys");
        ReleaseSigning.MakeKeyPair(keys);
        var release = world.Publish(world.Source(Sources.Next), "2.22.30", o => o.SignKeyFile = Path.Combine(keys, ReleaseSigning.PrivateKeyFile));
        await world.StartServerAsync();
        return new Signed(world, release, keys);
    }

    /// <summary>
    /// The state of an installation that took nothing over: the record still at the built-in 22229,
    /// no external manifest, no manifest download left behind, and the loaded table still the
    /// built-in one.
    /// </summary>
    private static void AssertNothingCommitted(UpdateWorld world)
    {
        Assert.Equal(22229, world.LocalVersionRecord);
        Assert.False(File.Exists(world.ExternalManifest));
        Assert.Empty(Directory.GetFiles(world.DataFolder, Updater.ManifestDownloadName + "*"));
        Assert.False(XFat.Instance.isExternal);
    }

    [Fact]
    public async Task A_signed_release_installs_after_its_list_and_signature_are_fetched_beside_the_manifest()
    {
        var signed = await SignedWorldAsync();
        await using var world = signed.World;
        Updater.ReleaseKey = signed.PublicKey();

        world.Run();

        Assert.Equal([Stage.DownloadRes, Stage.Finish], world.Stages.TakeLast(2));
        world.AssertLoadedTableInstalled(world.PublishedManifest(signed.Release));
        Assert.Equal(22230, world.LocalVersionRecord);
        // Swaps the leading "content/" for "/content/", the form in which the server logs paths.
        // As the list and signature names start with the manifest's, one prefix finds all three
        // requests.
        var manifestPath = "/content/" + signed.Release.ManifestPath["content/".Length..];
        var manifestRequests = world.Requests(manifestPath).Select(r => r.Path).ToList();
        Assert.Equal([manifestPath, manifestPath + ".sha256", manifestPath + ".sha256.sig"], manifestRequests);
        // Like the manifest, the list of the inner area changes in place: caches are defeated.
        Assert.All(world.Requests(manifestPath), r => Assert.Matches(@"^\?r=\d+$", r.Query));
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("Updater.UpdateResource: release list verified. ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_key_nothing_beyond_the_manifest_is_requested()
    {
        var signed = await SignedWorldAsync();
        await using var world = signed.World;
        // The release on the server is signed all the same, so the missing requests come from the
        // client having no key, not from files that are absent.
        Updater.ReleaseKey = null;

        world.Run();

        Assert.Equal(Stage.Finish, world.Stages.Last());
        Assert.DoesNotContain(world.Requests("/content/"), r => r.Path.Contains(".sha256", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each fault with the start of the log line it must cause, so a release refused for a
    /// different reason fails the test. Two faults share a line: a wrong digest in the list and a
    /// changed manifest both end as a digest that does not match.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "other key", "Updater.UpdateResource: release signature bad. " },
        { "no list", "Updater.UpdateResource: release list missing. " },
        { "no signature", "Updater.UpdateResource: release signature missing. " },
        { "unreadable list", "Updater.UpdateResource: release list unreadable. " },
        { "manifest digest", "Updater.UpdateResource: manifest not vouched for. fat." },
        { "entry left out", "Updater.UpdateResource: manifest entry not vouched for. files/" },
        { "list of a changed manifest", "Updater.UpdateResource: manifest not vouched for. fat." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_release_whose_list_does_not_hold_is_a_manifest_failure_and_downloads_nothing(string fault, string logged)
    {
        var signed = await SignedWorldAsync();
        await using var world = signed.World;
        Updater.ReleaseKey = signed.PublicKey();
        var list = File.ReadAllText(signed.ListFile);
        // A line is a digest of 64 hex digits, two spaces and a path, and the manifest's own line
        // is first. The edits below rely on this layout.
        var lines = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        switch (fault)
        {
            case "other key":
                // The list stays intact and the signature is well formed, but made with a fresh
                // key the client does not know.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllBytes(signed.SignatureFile, ReleaseList.Sign(File.ReadAllBytes(signed.ListFile), other));
                break;
            case "no list":
                File.Delete(signed.ListFile);
                break;
            case "no signature":
                File.Delete(signed.SignatureFile);
                break;
            case "unreadable list":
                // One space instead of two breaks the line format. Signing again lets the list
                // pass the signature check, so the run gets as far as reading it.
                signed.Resign(list.Replace("  ", " "));
                break;
            case "manifest digest":
                // Replaces the first 64 characters, the manifest's digest, with zeros and keeps
                // the rest of the line and all other lines.
                signed.Resign(new string('0', 64) + lines[0][64..] + "\n" + string.Concat(lines.Skip(1).Select(l => l + "\n")));
                break;
            case "entry left out":
                // Leaves out the first loose file's line; the manifest still names that file, so
                // the two disagree.
                int dropped = Array.FindIndex(lines, l => l.Contains("  files/", StringComparison.Ordinal));
                signed.Resign(string.Concat(lines.Where((_, i) => i != dropped).Select(l => l + "\n")));
                break;
            default:
                // The manifest changed after signing, its list still the old one.
                File.AppendAllText(signed.ManifestFile, " ");
                break;
        }

        world.Run();

        Assert.Equal(Stage.Unknow, world.Stages.Last());
        Assert.DoesNotContain(Stage.Finish, world.Stages);
        // The refusal comes before the download stage is even announced; the empty request lists
        // below confirm the same from the server's side.
        Assert.DoesNotContain(Stage.DownloadRes, world.Stages);
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith(logged, StringComparison.Ordinal));
        Assert.Empty(world.Requests("/content/rv2/windows/files/"));
        Assert.Empty(world.Requests("/content/rv2/windows/bundle/"));
        AssertNothingCommitted(world);
    }

    // Needs the per-file SHA-256 check of the download steps: until it is in, the forged file installs.
    [Fact]
    public async Task A_file_forged_to_keep_its_crc_fails_its_digest_and_nothing_is_committed()
    {
        var signed = await SignedWorldAsync();
        await using var world = signed.World;
        Updater.ReleaseKey = signed.PublicKey();
        var manifest = world.PublishedManifest(signed.Release);
        // The manifest names modules by the MD5 of their name, so main is looked up by its hash.
        var main = manifest.files.First(f => f.name == GUtility.Md5Sum("main"));
        var path = Path.Combine(signed.ContentRoot, XFat.luaFolder, main.StoredFileName);
        var forged = File.ReadAllBytes(path);
        // Flips one bit, then Restore adjusts the array in place until its CRC is the published
        // one again. The check after writing proves the forgery works; without it the test could
        // pass on a plain CRC mismatch.
        forged[0] ^= 0x20;
        Crc32Forge.Restore(forged, main.checksum);
        File.WriteAllBytes(path, forged);
        Assert.Equal(main.checksum, GUtility.CrcHash(forged));
        // The answer to the retry question. The forged file would fail on every attempt, so a no
        // is what ends the run.
        world.Answers.Enqueue(UpdaterHander.ConfirmResult.CANCEL);

        world.Run();

        Assert.DoesNotContain(Stage.Finish, world.Stages);
        Assert.Contains(world.Questions, q => q.StartsWith(nameof(UpdaterHander.ComfirmState.RETRY_DOWNLOAD_FILE), StringComparison.Ordinal));
        // The file must not count as done at any time, nor lie under its final name, where a later
        // run could take it for already downloaded.
        Assert.DoesNotContain($"UpdateResource: {main.name} download done.", Log.Memory.Messages);
        Assert.False(File.Exists(Path.Combine(world.DataFolder, XFat.luaFolder, main.StoredFileName)));
        AssertNothingCommitted(world);
    }
}
