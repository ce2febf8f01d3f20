using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Raylib.Native;
using Ashgrove.Engine.Raylib.Platform;
using Ashgrove.Engine.Raylib.Rendering;
using Ashgrove.Engine.Raylib.Fonts;
using Ashgrove.Engine.Raylib.UI;
using Ashgrove.Engine.Rendering;
using Raylib_cs;
using Texture2D = Ashgrove.Engine.Assets.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace Ashgrove.Engine.Raylib;

/// <summary>
/// The engine's window: opens it, feeds input, draws the frame description (world, then UI)
/// and reads back what it drew. A frame is presented at the start of the next frame's input
/// poll, so that the back buffer still holds the frame while end-of-frame work (screenshots)
/// runs. Main thread only; one window per process at a time.
/// </summary>
public sealed unsafe class RaylibBackend : IEngineBackend, IScreenCaptureBackend, IDisposable
{
    private readonly WindowInput input = new();
    private readonly TextureCache textures = new();
    private readonly MeshCache meshes = new();
    private readonly RenderState state = new();
    private readonly SceneRenderer scene;
    private readonly UIRenderer ui;
    private readonly GlyphAtlas atlas;
    private readonly RlShader quadShader;
    private bool frameOpen;
    private bool drawn;
    private bool disposed;
    private int appliedFrameRate = int.MinValue;
    private int appliedVSync = -1;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (QualitySettings.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened: no display, or no OpenGL 3.3 driver (DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "") + ")");
        // Escape is the game's back key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        ApplyPacing();
        quadShader = Rl.LoadShaderFromMemory(ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        scene = new SceneRenderer(textures, meshes, state);
        var faces = SystemFonts.Load();
        IGlyphSource source = faces.Count > 0 ? new TrueTypeGlyphSource(faces) : new DefaultFontGlyphSource();
        atlas = new GlyphAtlas(source);
        ui = new UIRenderer(textures, atlas, state);
        UpdateScreen();
    }

    /// <summary>The glyph metrics of the window's fonts, for the UI's text layout.</summary>
    public Engine.UI.IFontMetrics FontMetrics => atlas;

    internal GlyphAtlas Atlas => atlas;

    /// <summary>Paths of the TrueType files text is drawn with; empty when Raylib's built-in font is used.</summary>
    public IReadOnlyList<string> FontFiles => atlas.Source is TrueTypeGlyphSource t ? t.Faces.Select(f => f.Path).ToArray() : [];

    /// <summary>True once the user asked to close the window (its close button).</summary>
    public bool CloseRequested => Rl.WindowShouldClose();

    public int GpuTextureCount => textures.Count;

    public void PollInput()
    {
        // Present the previous frame: swap, wait for the target frame time, gather device events.
        if (frameOpen) Rl.EndDrawing();
        ApplyPacing();
        Rl.BeginDrawing();
        frameOpen = true;
        UpdateScreen();
        input.Poll(Screen.height);
    }

    public void Render()
    {
        if (!frameOpen)
        {
            Rl.BeginDrawing();
            frameOpen = true;
        }
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        state.Reset();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, w, h);
        Gl.StencilMask(0xFF);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
        Rl.BeginShaderMode(quadShader);
        scene.Draw();
        ui.Draw(w, h);
        Quads.Flush();
        Rl.EndShaderMode();
        Rlgl.Viewport(0, 0, w, h);
        textures.Collect();
        meshes.Collect();
        drawn = true;
    }

    /// <summary>The frame last drawn, read from the back buffer (rows bottom-up, opaque); null before the first frame.</summary>
    public Texture2D? ReadScreen()
    {
        if (!drawn || disposed) return null;
        Quads.Flush();
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        var pixels = new Color32[w * h];
        Gl.PixelStore(Gl.PackAlignment, 1);
        fixed (Color32* p = pixels) Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        // The window is opaque whatever alpha blending left in the buffer.
        for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
        return new Texture2D(w, h, pixels) { name = "Screenshot" };
    }

    private void UpdateScreen()
    {
        Screen.width = Math.Max(1, Rl.GetScreenWidth());
        Screen.height = Math.Max(1, Rl.GetScreenHeight());
    }

    // Target frame rate and vertical sync follow the engine's settings; -1 means 60 without vsync.
    private void ApplyPacing()
    {
        int vsync = QualitySettings.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
            appliedFrameRate = int.MinValue;
        }
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : vsync == 1 ? 0 : 60;
        if (fps != appliedFrameRate)
        {
            Rl.SetTargetFPS(fps);
            appliedFrameRate = fps;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (frameOpen) Rl.EndDrawing();
        frameOpen = false;
        textures.Dispose();
        meshes.Dispose();
        scene.Dispose();
        atlas.Dispose();
        Rl.UnloadShader(quadShader);
        Rl.CloseWindow();
    }
}
