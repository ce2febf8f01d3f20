/*
 * Tests how RenderFrame.Build turns the scene into one CameraView per camera, holding the sorted
 * items which that camera draws. The helpers place cameras and sprites, Build gathers them, and
 * Names reduces a view to renderer names so that its order can be compared as a list. A
 * HeadlessHost is opened before objects are created, and a changed scene is built again before its
 * views are read. The last test needs no frame, as it covers only the sorting layer name of a
 * sprite.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class RenderFrameTests
{
    /// <summary>
    /// The camera stands at z = -10 and looks towards +z, so an object at z = 5 is 15 units away
    /// and one at z = -20 is behind it.
    /// </summary>
    private static Camera MakeCamera(string name, float depth)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    private static SpriteRenderer MakeSprite(string name, string layer, int order, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    private static string[] Names(CameraView view)
    {
        var names = new string[view.itemCount];
        for (int i = 0; i < names.Length; i++) names[i] = view.GetRenderer(i).name;
        return names;
    }

    [Fact]
    public void Opaque_meshes_come_first_then_transparent_ones_by_layer_order_and_distance()
    {
        using var host = new HeadlessHost();
        // The order of this list is the drawing order of the layers. It outranks sortingOrder, so
        // DefaultHigh with order 10 still comes before EffectsLow with order 1.
        SortingLayer.SetLayers("Background", "Default", "Effects");
        MakeCamera("Camera", 0);
        var farCube = Primitives.Create(PrimitiveType.Cube);
        farCube.name = "FarCube";
        farCube.transform.position = new Vector3(0, 0, 20);
        var nearCube = Primitives.Create(PrimitiveType.Cube);
        nearCube.name = "NearCube";
        nearCube.transform.position = new Vector3(0, 0, 5);
        MakeSprite("EffectsLow", "Effects", 1, 0);
        MakeSprite("EffectsHigh", "Effects", 5, 0);
        MakeSprite("BackNear", "Background", 0, 1);
        MakeSprite("BackFar", "Background", 0, 8);
        MakeSprite("DefaultHigh", "Default", 10, 0);
        var fire = new GameObject("Particles");
        fire.SetActive(false);
        var ps = fire.AddComponent<ParticleSystem>();
        // With a rate of zero the system emits nothing by itself, so the five particles from Emit
        // are what its renderer has to draw.
        ps.emission.rateOverTime = 0f;
        var psr = fire.AddComponent<ParticleSystemRenderer>();
        psr.sortingLayerName = "Effects";
        psr.sortingOrder = 3;
        fire.SetActive(true);
        ps.Emit(5);

        var frame = new RenderFrame();
        frame.Build();

        var view = frame.GetCamera(0);
        // Opaque cubes run near to far (distance 15, then 30). Transparent items run by layer,
        // then order, then far to near: BackFar at 18 precedes BackNear at 11. Order 3 puts the
        // particles between the Effects sprites with 1 and 5.
        Assert.Equal(
            ["NearCube", "FarCube", "BackFar", "BackNear", "DefaultHigh", "EffectsLow", "Particles", "EffectsHigh"],
            Names(view));
        Assert.Equal(2, view.opaqueCount);
        Assert.Equal(RenderItemKind.Particles, view.Items[6].kind);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_each_draws_only_its_layers_and_what_it_sees()
    {
        using var host = new HeadlessHost();
        var ui = MakeCamera("UiCamera", 5);
        var world = MakeCamera("WorldCamera", -1);
        // One mask is layer 5 alone and the other its complement, so no renderer can land in both
        // views.
        ui.cullingMask = 1 << 5;
        world.cullingMask = ~(1 << 5);
        var inFront = MakeSprite("InFront", "Default", 0, 0);
        var behind = MakeSprite("Behind", "Default", 0, -20);
        var onUi = MakeSprite("OnUi", "Default", 0, 0);
        onUi.gameObject.layer = 5;
        var hidden = MakeSprite("Disabled", "Default", 0, 0);
        hidden.enabled = false;

        var frame = new RenderFrame();
        frame.Build();

        Assert.Equal(2, frame.cameraCount);
        Assert.Same(world, frame.GetCamera(0).camera);
        Assert.Same(ui, frame.GetCamera(1).camera);
        Assert.Equal(["InFront"], Names(frame.GetCamera(0)));
        Assert.Equal(["OnUi"], Names(frame.GetCamera(1)));
        // Behind is on a layer the world camera draws but outside its view, and Disabled is in
        // view but switched off; either reason leaves isVisible false after the build.
        Assert.True(inFront.isVisible);
        Assert.False(behind.isVisible);
        Assert.False(hidden.isVisible);
    }

    [Fact]
    public void Items_carry_the_matrix_that_places_their_geometry()
    {
        using var host = new HeadlessHost();
        MakeCamera("Camera", 0);
        var line = new GameObject("Line");
        line.transform.position = new Vector3(1, 2, 3);
        var lr = line.AddComponent<LineRenderer>();
        lr.useWorldSpace = false;
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.transform.position = new Vector3(4, 0, 0);

        var frame = new RenderFrame();
        frame.Build();

        foreach (var item in frame.GetCamera(0).Items)
        {
            Assert.Equal(item.renderer.transform.localToWorldMatrix, item.localToWorld);
        }
        // World-space points are already placed, so the object's matrix would shift them a second
        // time, here by (1, 2, 3). In local space, as above, they still need it.
        lr.useWorldSpace = true;
        frame.Build();
        foreach (var item in frame.GetCamera(0).Items)
        {
            if (item.kind == RenderItemKind.Line) Assert.Equal(Matrix4x4.Identity, item.localToWorld);
        }
    }

    [Fact]
    public void A_steady_frame_builds_without_allocating()
    {
        using var host = new HeadlessHost();
        MakeCamera("Camera", 0);
        MakeCamera("Overlay", 1);
        for (int i = 0; i < 50; i++)
        {
            // The remainders repeat, so the sort also meets ties: sprites 0 and 35 share both
            // order 0 and z = 0.
            MakeSprite("S" + i, "Default", i % 7, i % 5);
            Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere).transform.position = new Vector3(i % 3, 0, i % 9);
        }
        var ps = new GameObject("Particles").AddComponent<ParticleSystem>();
        ps.gameObject.AddComponent<ParticleSystemRenderer>();
        ps.main.loop = true;
        ps.emission.rateOverTime = 600f;
        new GameObject("Line").AddComponent<LineRenderer>();
        host.Step(5);
        var frame = new RenderFrame();
        // Two builds run first, so that one-time allocations such as growing buffers fall outside
        // the measured third one.
        frame.Build();
        frame.Build();

        // This counter covers the current thread only: other threads can't disturb the result, but
        // work that Build moved to another thread would not be counted either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame.Build();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(2, frame.cameraCount);
        // 50 sprites, 50 meshes, one particle system and one line.
        Assert.Equal(102, frame.GetCamera(0).itemCount);
    }

    [Fact]
    public void Unknown_sorting_layers_draw_in_default_and_say_so_once()
    {
        using var host = new HeadlessHost();
        var sr = MakeSprite("S", "Default", 0, 0);
        sr.sortingLayerName = "NoSuchLayer";
        sr.sortingLayerName = "NoSuchLayer";
        // A refused name leaves the sprite on Default with ID 0. The name was assigned twice
        // because the log must hold one entry for it, not one per attempt.
        Assert.Equal("Default", sr.sortingLayerName);
        Assert.Equal(0, sr.sortingLayerID);
        Assert.Single(Log.Memory.Entries, e => e.Message.Contains("NoSuchLayer"));
    }
}
