/*
 * Measures how fast a scene that does not change can be stepped, and what each step allocates. Run
 * passes each scene's build method to Measure twice, once per kind of host, and prints a line for
 * each result. Measure creates fresh hosts, builds the scene, steps through the warm-up, and then
 * steps the counted frames between two readings of the clock and of the thread's allocation
 * counter. Step hides which host is being driven.
 */
using System.Diagnostics;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Raylib;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Bench;

/// <summary>
/// Frame cost of two steady scenes, a UI of 500 images and 200 texts and a world of 1,000
/// primitives, in the headless host and in the window (run it under xvfb-run without a
/// desktop): frames per second and managed bytes allocated per frame on the main thread.
/// <c>dotnet run -c Release -- frame-cost [--frames 600] [--warmup 120]</c>
/// </summary>
public static class FrameCostBenchmark
{
    public static int Run(BenchArgs args)
    {
        int frames = args.Int("frames", 600);
        int warmup = args.Int("warmup", 120);
        Console.WriteLine($"{"scene",-10} {"host",-9} {"frames/s",10} {"bytes/frame",12}");
        // The scenes are passed as delegates because objects can be built only once Measure has
        // its hosts up.
        foreach (var (name, build) in new (string, Action)[] { ("ui", BuildUi), ("world", BuildWorld) })
        {
            Report(name, "headless", Measure(build, window: false, frames, warmup));
            Report(name, "window", Measure(build, window: true, frames, warmup));
        }
        return 0;
    }

    /// <summary>
    /// A null result means the window could not be opened; the note is padded to 23 characters, the
    /// width of the two number columns with the space between them.
    /// </summary>
    private static void Report(string scene, string host, (double Fps, double Bytes)? r) =>
        Console.WriteLine(r is { } v ? $"{scene,-10} {host,-9} {v.Fps,10:0} {v.Bytes,12:0.0}" : $"{scene,-10} {host,-9} {"(no display: window skipped)",23}");

    /// <summary>
    /// Returns null, without building the scene, when a window is asked for and none is available;
    /// other failures propagate. The headless host is created in both modes, and being a using
    /// variable it is disposed after the window's host.
    /// </summary>
    internal static (double Fps, double Bytes)? Measure(Action build, bool window, int frames, int warmup)
    {
        using var headless = new HeadlessHost();
        RaylibHost? host = null;
        if (window)
        {
            try
            {
                host = new RaylibHost();
            }
            catch (WindowUnavailableException)
            {
                return null;
            }
            // Unpaced: the figure is the cost of a frame, not the display's refresh rate.
            QualitySettings.vSyncCount = 0;
            // Set far above any reachable rate so that the frame limiter does not add waiting time
            // to the measurement.
            Application.targetFrameRate = 1_000_000;
        }
        try
        {
            build();
            // First-use costs such as JIT compilation fall into these frames. The collection that
            // follows clears their garbage before the counters are read.
            Step(headless, host, warmup);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            Step(headless, host, frames);
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // An average over the run: 6,000 bytes allocated in 600 frames show as 10.0 per frame,
            // even if a single frame allocated them.
            return (frames / clock.Elapsed.TotalSeconds, (double)allocated / frames);
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static void Step(HeadlessHost headless, RaylibHost? host, int frames)
    {
        if (host != null) host.RunFrames(frames, 1.0 / 60);
        else headless.Step(frames);
    }

    /// <summary>
    /// Images and texts lie under one canvas, and the images share a single sprite.
    /// </summary>
    internal static void BuildUi()
    {
        var canvas = new GameObject("UI", typeof(RectTransform), typeof(Canvas));
        var texture = new Texture2D(16, 16);
        Array.Fill(texture.GetPixels32(), new Color32(200, 220, 255, 255));
        var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 500; i++)
        {
            // 25 columns and 20 rows: image 27 is in column 2, row 1, at (-500, -310). The cells
            // are 50 by 30, so images of 40 by 24 do not overlap.
            var image = Element(canvas.transform, "Image" + i, new Vector2(40, 24), new Vector2(-600 + i % 25 * 50, -340 + i / 25 * 30), typeof(Image));
            var img = image.GetComponent<Image>()!;
            img.sprite = sprite;
            // Remainders by 7 and 5 give 35 different tints, repeating every 35 images.
            img.color = new Color(i % 7 / 7f, i % 5 / 5f, 1f, 1f);
        }
        for (int i = 0; i < 200; i++)
        {
            // 8 columns and 25 rows, spaced 160 by 28. The rows are closer than the element height
            // of 30, so neighbouring rects overlap by 2 units.
            var t = Element(canvas.transform, "Text" + i, new Vector2(150, 30), new Vector2(-560 + i % 8 * 160, -330 + i / 8 * 28), typeof(Text)).GetComponent<Text>()!;
            // The number differs for each text, so no two strings are equal, and the line mixes
            // Chinese characters with Latin ones.
            t.text = $"灰林 Score {i * 37}";
            t.fontSize = 18;
        }
    }

    private static void BuildWorld()
    {
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -30);
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        for (int i = 0; i < 1000; i++)
        {
            var go = Primitives.Create(shapes[i % shapes.Length]);
            // 40 columns and 25 rows, with depth cycling through 0, 1 and 2: object 85 stands at
            // (-14, -10, 1). The four shapes take turns, 250 of each.
            go.transform.position = new Vector3(-19 + i % 40, -12 + i / 40, i % 3);
            go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            go.GetComponent<MeshRenderer>()!.material!.color = new Color(i % 3 / 2f, i % 5 / 4f, i % 7 / 6f, 1f);
        }
    }

    /// <summary>
    /// The cast holds because the object is created with a RectTransform. Parenting comes first,
    /// with false so that the local values are not recomputed, and size and position are then set
    /// relative to the new parent.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 size, Vector2 position, Type component)
    {
        var go = new GameObject(name, typeof(RectTransform), component);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
