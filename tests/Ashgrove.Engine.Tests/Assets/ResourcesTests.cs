/*
 * Exercises the Resources calls against four small files, three good and one broken, that the
 * constructor writes for each test. The synchronous loads show what is shared and what gives null,
 * while the asynchronous load and the unused-asset pass finish only when Host.Step runs a frame.
 * Whether an asset was kept or read again is judged by reference or by instance id.
 */
using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Tests.Assets;

public class ResourcesTests : AssetFolderFixture
{
    /// <summary>
    /// The fixture's constructor has run by now, so the folder is in place.
    /// </summary>
    public ResourcesTests()
    {
        WriteResource("UI/Icons/Coin.png", Png(8, 4, new Color32(255, 200, 0, 255)));
        WriteResource("data/levels.json", "{\"n\":1}");
        WriteResource("data/raw.bytes", new byte[] { 0, 1, 2, 255 });
        WriteResource("data/broken.png", new byte[] { 1, 2, 3 });
    }

    [Fact]
    public void Load_finds_assets_by_path_without_extension_whatever_the_case()
    {
        var tex = Resources.Load<Texture2D>("ui/icons/coin")!;
        // The name keeps the spelling of the file, not that of the requested path.
        Assert.Equal((8, 4, "Coin"), (tex.width, tex.height, tex.name));
        Assert.Same(tex, Resources.Load("UI/Icons/Coin"));
        // A base type matches too and gives the same cached object.
        Assert.Same(tex, Resources.Load("ui/icons/coin", typeof(Texture)));

        // One PNG serves as texture and as sprite; the sprite wraps the cached texture, covers all
        // of it and is itself cached.
        var sprite = Resources.Load<Sprite>("ui/icons/coin")!;
        Assert.Same(tex, sprite.texture);
        Assert.Equal(new Rect(0, 0, 8, 4), sprite.rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Same(sprite, Resources.Load<Sprite>("ui/icons/coin"));

        Assert.Equal("{\"n\":1}", Resources.Load<TextAsset>("data/levels")!.text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.Load<TextAsset>("data/raw")!.bytes);

        // The file exists but is not text, so asking for the wrong type gives null.
        Assert.Null(Resources.Load<TextAsset>("ui/icons/coin"));
        Assert.Null(Resources.Load("data/nothing"));
        // This path leads back to a file that does exist, so null shows that stepping out of the
        // folder is refused, not that nothing was found.
        Assert.Null(Resources.Load("../builtin/data/levels"));
        // A file that can't be decoded gives null instead of throwing, and the reason goes to the
        // log.
        Assert.Null(Resources.Load<Texture2D>("data/broken"));
        Assert.True(HasError("Failed to load 'data/broken.png' from the built-in resources: not a PNG file"));
    }

    [Fact]
    public void LoadAsync_completes_in_a_later_frame()
    {
        var request = Resources.LoadAsync<Texture2D>("ui/icons/coin");
        var missing = Resources.LoadAsync<Texture2D>("ui/icons/none");
        Assert.False(request.isDone);
        Assert.Null(request.asset);

        Host.Step();

        Assert.True(request.isDone);
        Assert.Same(Resources.Load<Texture2D>("ui/icons/coin"), request.asset);
        // A request for a missing asset still completes, with a null asset, so waiting code does
        // not hang.
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void LoadAsync_asked_during_a_frame_completes_in_the_next_one()
    {
        ResourceRequest? request = null;
        // Starting both at -1 makes the last check fail if the probe or the completion event never
        // runs.
        int askedIn = -1, doneIn = -1;
        var go = new GameObject("asker");
        var b = go.AddComponent<FrameProbe>();
        b.OnUpdate = () =>
        {
            // Update runs in each of the three frames, but only the first may ask.
            if (request == null)
            {
                askedIn = Time.frameCount;
                request = Resources.LoadAsync("data/levels");
                request.completedEvent += _ => doneIn = Time.frameCount;
            }
        };

        Host.Step(3);

        Assert.True(doneIn > askedIn, $"asked in {askedIn}, done in {doneIn}");
    }

    [Fact]
    public void UnloadUnusedAssets_frees_only_what_nothing_references()
    {
        var holder = new GameObject("holder").AddComponent<FrameProbe>();
        // The probe's public field is what makes the texture count as referenced.
        holder.held = Resources.Load<Texture2D>("ui/icons/coin");
        // Only the id is kept, since a variable holding the asset would itself be a reference.
        int unusedId = LoadAndForget("data/levels");

        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.isDone);
        Host.Step();
        Assert.True(op.isDone);

        Assert.Same(holder.held, Resources.Load<Texture2D>("ui/icons/coin"));
        // A new id means that the old asset was freed and the file read again.
        Assert.NotEqual(unusedId, Resources.Load("data/levels")!.GetInstanceID());
    }

    [Fact]
    public void UnloadUnusedAssets_calls_before_its_frame_share_one_pass_and_a_later_call_makes_another()
    {
        var first = Resources.UnloadUnusedAssets();
        var second = Resources.UnloadUnusedAssets();
        Assert.Same(first, second);
        Host.Step();
        Assert.True(first.isDone);
        // Each pass logs one line that starts with "Unloaded ", so counting these lines counts the
        // passes.
        Assert.Single(Log.Memory.Messages, m => m.StartsWith("Unloaded ", StringComparison.Ordinal));

        int unusedId = LoadAndForget("data/levels");
        var third = Resources.UnloadUnusedAssets();
        // The first operation is finished, so a new call must not hand it out again.
        Assert.NotSame(first, third);
        Assert.False(third.isDone);
        Host.Step();
        Assert.True(third.isDone);
        Assert.Equal(2, Log.Memory.Messages.Count(m => m.StartsWith("Unloaded ", StringComparison.Ordinal)));
        Assert.NotEqual(unusedId, Resources.Load("data/levels")!.GetInstanceID());
    }

    [Fact]
    public void UnloadAsset_destroys_the_asset_and_a_later_load_reads_it_again()
    {
        var first = Resources.Load<TextAsset>("data/levels")!;

        Resources.UnloadAsset(first);

        // The variable still holds the object; it compares equal to null because the engine object
        // has been destroyed.
        Assert.True(first == null);
        var again = Resources.Load<TextAsset>("data/levels")!;
        Assert.NotSame(first, again);
        Assert.Equal("{\"n\":1}", again.text);

        // A scene object is not an asset: the call must log an error and leave it alive.
        var scene = new GameObject("scene object");
        Resources.UnloadAsset(scene);
        Assert.True(scene != null);
        Assert.True(HasError("UnloadAsset may only be used on individual assets"));
    }

    /// <summary>
    /// Not inlined, so that no temporary in the caller's frame still refers to the asset when the
    /// unused ones are looked for.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(string path) => Resources.Load(path)!.GetInstanceID();

    public sealed class FrameProbe : Behaviour
    {
        public EngineObject? held;

        [NonSerialized]
        public Action? OnUpdate;

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
