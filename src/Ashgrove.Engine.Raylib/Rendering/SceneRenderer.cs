/*
 * Turns the frame description into GL draws. Draw rebuilds the description and calls DrawView per
 * camera, which sets viewport, clear, matrices and the camera fields, then hands each item to the
 * method for its renderer type. Meshes are drawn at once with this class's own shader, while
 * sprites, particles, lines and meshes that could not be uploaded gather in the Quads batch. That
 * batch must be flushed before GL state is changed directly or a mesh is drawn, or waiting quads
 * would come out late and under the wrong state. The camera fields describe the view being drawn,
 * so the draw helpers rely on DrawView having set them.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Raylib.Native;
using Ashgrove.Engine.Rendering;
using Raylib_cs;
using Texture2D = Ashgrove.Engine.Assets.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>
/// Draws the world: every enabled camera of the frame description in depth order, with its
/// clear, viewport and (possibly overridden) view matrix, then its renderers in the order the
/// description gives. The engine's camera space is already the right-handed GL one (its view
/// matrix flips z), so matrices go to GL as they are, only transposed to GL's column form.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Towards the light, in world space: from above, a little right and in front of a camera looking along +z.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 1f, -0.6f));

    private readonly RenderFrame frame = new();
    private readonly TextureCache textures;
    private readonly MeshCache meshes;
    private readonly RenderState state;
    private readonly RlShader meshShader;
    private readonly int litLocation;
    private RlMaterial meshMaterial;
    /// <summary>
    /// Starts at a value that is neither 0 nor 1, so the first mesh drawn sends the uniform.
    /// </summary>
    private float currentLit = -1;
    /// <summary>
    /// Scratch buffers for DrawLine, reused between lines. The three are replaced together and keep
    /// equal lengths, so one length check covers them.
    /// </summary>
    private Vector3[] points = new Vector3[64];
    private Vector3[] sides = new Vector3[64];
    private float[] along = new float[64];
    /// <summary>
    /// Position and unit axes of the current camera in world space, used to turn billboards and
    /// lines towards it.
    /// </summary>
    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraBack;
    private bool orthographic;

    /// <summary>
    /// Compiles the shader and loads the material, so the window must already be open. The light
    /// never changes and is sent just this once.
    /// </summary>
    public SceneRenderer(TextureCache textures, MeshCache meshes, RenderState state)
    {
        this.textures = textures;
        this.meshes = meshes;
        this.state = state;
        meshShader = Rl.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.MeshFragment);
        litLocation = Rl.GetShaderLocation(meshShader, "lit");
        int lightLocation = Rl.GetShaderLocation(meshShader, "lightDirection");
        Rl.SetShaderValue(meshShader, lightLocation, LightDirection, ShaderUniformDataType.Vec3);
        meshMaterial = Rl.LoadMaterialDefault();
        meshMaterial.Shader = meshShader;
        ParticleTexture = SoftDot(64);
    }

    /// <summary>What particles sample when their material has no texture: a soft round dot.</summary>
    public Texture2D ParticleTexture { get; }

    public RenderFrame Frame => frame;

    public void Draw()
    {
        frame.Build();
        var cameras = frame.Cameras;
        for (int i = 0; i < cameras.Length; i++) DrawView(cameras[i]);
        // Leaves a known state for whatever is drawn next: no quads waiting, no scissor, no depth
        // test, and depth writes on.
        Quads.Flush();
        Rlgl.DisableScissorTest();
        state.DepthTest(false);
        state.DepthWrite(true);
    }

    private void DrawView(CameraView view)
    {
        var r = view.pixelRect;
        // The rectangle is rounded outwards so that it covers each pixel it touches: x from 10.4
        // to 20.2 becomes x = 10 and w = 21 - 10 = 11.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = (int)MathF.Ceiling(r.xMax) - x, h = (int)MathF.Ceiling(r.yMax) - y;
        if (w <= 0 || h <= 0) return;
        Quads.Flush();
        Rlgl.Viewport(x, y, w, h);
        // The viewport does not limit a clear, but the scissor does; without it one camera's clear
        // would wipe the whole window.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // GL clears depth only while depth writes are on, and the previous camera may have ended
        // on transparent items that turned them off.
        state.DepthWrite(true);
        var bg = view.backgroundColor;
        switch (view.clearFlags)
        {
            // A skybox camera clears to its plain background colour. Depth keeps the colours of
            // earlier cameras, and other flags clear nothing.
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                Gl.ClearColor(bg.r, bg.g, bg.b, 1f);
                Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.worldToCamera));
        // Vectors are rows here, so the rows of the inverted view matrix are the camera's axes in
        // world space. The third points backwards, because the camera looks along -z in its own
        // space. Normalising removes any scale.
        Matrix4x4.Invert(view.worldToCamera, out var toWorld);
        cameraRight = Vector3.Normalize(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        cameraUp = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));
        cameraBack = Vector3.Normalize(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33));
        cameraPosition = toWorld.Translation;
        // An orthographic projection leaves w at 1, which shows as M44 = 1 and M34 = 0; a
        // perspective one takes w from z.
        orthographic = view.projection.M44 == 1f && view.projection.M34 == 0f;
        state.DepthTest(true);

        var items = view.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // The first opaqueCount items write depth. Later ones are still tested against it but
            // do not write, so one transparent surface cannot cut away another drawn after it.
            bool opaque = i < view.opaqueCount;
            state.DepthWrite(opaque);
            var material = item.renderer.sharedMaterial;
            state.Blend(IsAdditive(material) ? BlendMode.Additive : BlendMode.Alpha);
            switch (item.renderer)
            {
                case MeshRenderer mr:
                    DrawMeshRenderer(mr, item.localToWorld);
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr, item.localToWorld);
                    break;
                case ParticleSystemRenderer pr:
                    DrawParticles(pr, item.localToWorld);
                    break;
                case LineRenderer lr:
                    DrawLine(lr);
                    break;
            }
        }
        // Draw does not reset blending, so an additive last item would otherwise carry over into
        // later draws.
        state.Blend(BlendMode.Alpha);
    }

    /// <summary>
    /// Blending is chosen from the shader's name, in any letter case; renaming a shader can
    /// therefore change how it draws. No material means normal alpha blending.
    /// </summary>
    private static bool IsAdditive(Engine.Rendering.Material? m) =>
        m is not null && m.shader.name.Contains("Additive", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Also decided by shader name. An item without a material counts as unlit and shows its plain
    /// colour.
    /// </summary>
    private static bool IsUnlit(Engine.Rendering.Material? m) =>
        m is null || m.shader.name.Contains("Unlit", StringComparison.OrdinalIgnoreCase);

    private void DrawMeshRenderer(MeshRenderer mr, Matrix4x4 localToWorld)
    {
        var mesh = mr.meshFilter?.sharedMesh;
        if (mesh is null) return;
        var material = mr.sharedMaterial;
        var color = material?.GetColor(Engine.Rendering.Material.ColorId) ?? Color.white;
        uint texture = textures.Get(material?.GetTexture(Engine.Rendering.Material.MainTexId));
        DrawMesh(mesh, localToWorld, color, texture, IsUnlit(material) ? 0f : 1f);
    }

    private void DrawMesh(Engine.Rendering.Mesh mesh, Matrix4x4 localToWorld, Color color, uint texture, float lit)
    {
        var gpu = meshes.Get(mesh);
        if (!gpu.uploaded)
        {
            DrawMeshThroughBatch(mesh, localToWorld, color, texture);
            return;
        }
        // Rl.DrawMesh draws immediately, so quads gathered from earlier items must go out first to
        // keep the item order.
        Quads.Flush();
        state.Culling(true);
        // The uniform's value stays with the shader between draws, so it is sent only when it
        // changes.
        if (lit != currentLit)
        {
            Rl.SetShaderValue(meshShader, litLocation, lit, ShaderUniformDataType.Float);
            currentLit = lit;
        }
        Color32 c = color;
        // Maps is native memory shared by all mesh draws, so each draw must set both colour and
        // texture or it would show those of the mesh before.
        ref var map = ref meshMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        // Raylib binds the texture by Id alone; the 1 by 1 size does not affect sampling.
        map.Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rl.DrawMesh(gpu.mesh, meshMaterial, Matrix4x4.Transpose(localToWorld));
    }

    // Meshes too big for 16-bit indices: triangles through the batch, unlit.
    private void DrawMeshThroughBatch(Engine.Rendering.Mesh mesh, Matrix4x4 m, Color color, uint texture)
    {
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        state.Culling(true);
        Quads.Begin(texture);
        // One or two leftover indices at the end are ignored.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                // Repeats the third corner to make a quad: indices 5, 6, 7 go out as 5, 6, 7, 7.
                int idx = tris[i + Math.Min(k, 2)];
                // Vertex colours and texture coordinates count only when there is one per vertex;
                // otherwise the material colour and (0, 0) are used.
                var c = colors.Length == v.Length ? colors[idx] * color : color;
                Quads.Vertex(Vector3.Transform(v[idx], m), uv.Length == v.Length ? uv[idx] : Vector2.Zero, c);
            }
        }
        Quads.End();
    }

    private void DrawSprite(SpriteRenderer sr, Matrix4x4 m)
    {
        var sprite = sr.sprite;
        if (sprite is null) return;
        // Sprites stay visible from behind and under a mirroring scale, which would reverse their
        // winding.
        state.Culling(false);
        var (min, size) = sr.GetLocalQuad();
        var max = min + size;
        var uv = sprite.uv;
        // Flipping swaps the texture edges and leaves the corners in place: with uv.x from 0.25 to
        // 0.5, flipX makes uvMin.X 0.5 and uvMax.X 0.25.
        var uvMin = new Vector2(sr.flipX ? uv.xMax : uv.xMin, sr.flipY ? uv.yMax : uv.yMin);
        var uvMax = new Vector2(sr.flipX ? uv.xMin : uv.xMax, sr.flipY ? uv.yMin : uv.yMax);
        var tint = sr.color * (sr.sharedMaterial?.GetColor(Engine.Rendering.Material.ColorId) ?? Color.white);
        Quads.Begin(textures.Get(sprite.texture));
        Quads.Quad(
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
            uvMin, uvMax, tint);
        Quads.End();
    }

    private void DrawParticles(ParticleSystemRenderer pr, Matrix4x4 m)
    {
        var ps = pr.particleSystem;
        if (ps is null) return;
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var material = pr.sharedMaterial;
        var tint = material?.GetColor(Engine.Rendering.Material.ColorId) ?? Color.white;
        if (pr.renderMode == ParticleSystemRenderMode.Mesh)
        {
            if (pr.mesh is not { } mesh) return;
            uint meshTexture = textures.Get(material?.GetTexture(Engine.Rendering.Material.MainTexId));
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Applied left to right: size, then rotation about z, then position. The system's
                // matrix moves only the particle's position; its rotation and scale do not reach
                // the mesh.
                var world = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateRotationZ(p.rotation * MathEx.Deg2Rad) *
                    Matrix4x4.CreateTranslation(Vector3.Transform(p.position, m));
                DrawMesh(mesh, world, p.color * tint, meshTexture, IsUnlit(material) ? 0f : 1f);
            }
            return;
        }
        state.Culling(false);
        var texture = material?.GetTexture(Engine.Rendering.Material.MainTexId) ?? ParticleTexture;
        Quads.Begin(textures.Get(texture));
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = Vector3.Transform(p.position, m);
            float half = p.size * 0.5f;
            Vector3 right, up;
            switch (pr.renderMode)
            {
                case ParticleSystemRenderMode.Stretch:
                    var v = Vector3.TransformNormal(p.velocity, m);
                    float speed = v.Length();
                    // A particle that hardly moves has no usable direction, so it is drawn as an
                    // ordinary billboard.
                    if (speed < 1e-5f) goto default;
                    var dir = v / speed;
                    var side = Vector3.Cross(dir, ToCamera(c));
                    // The side vanishes when the particle flies straight towards or away from the
                    // camera, where a stretch could not be seen; it too becomes a billboard.
                    if (side.LengthSquared() < 1e-10f) goto default;
                    right = Vector3.Normalize(side) * half;
                    // Size 0.2, lengthScale 2, speed 5 and velocityScale 0.1 give 0.4 + 0.5 = 0.9.
                    // The head lies 0.1 ahead of the centre and the tail 0.8 behind it.
                    float length = p.size * pr.lengthScale + speed * pr.velocityScale;
                    // The head stays on the particle; the stretch trails behind it.
                    var head = c + dir * half;
                    var tail = head - dir * length;
                    Quads.Quad(tail - right, tail + right, head + right, head - right, Vector2.Zero, Vector2.One, p.color * tint);
                    // Skips the rotation below: a stretched particle is turned by its velocity
                    // alone.
                    continue;
                case ParticleSystemRenderMode.HorizontalBillboard:
                    right = Vector3.UnitX;
                    up = Vector3.UnitZ;
                    break;
                case ParticleSystemRenderMode.VerticalBillboard:
                    // Flattens the camera's right axis onto the ground so the quad stays upright.
                    // If the camera is rolled until that axis is vertical, nothing is left and
                    // world x is used.
                    right = new Vector3(cameraRight.X, 0, cameraRight.Z);
                    right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
                    up = Vector3.UnitY;
                    break;
                default:
                    right = cameraRight;
                    up = cameraUp;
                    break;
            }
            if (p.rotation != 0)
            {
                // Turns both axes within their own plane. At 90 degrees right becomes up and up
                // becomes -right; the tuple computes both from the old values.
                float a = p.rotation * MathEx.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                (right, up) = (right * cos + up * sin, up * cos - right * sin);
            }
            // The corners are measured from the centre, so a particle of size 1 reaches 0.5 each
            // way.
            right *= half;
            up *= half;
            Quads.Quad(c - right - up, c + right - up, c + right + up, c - right + up, Vector2.Zero, Vector2.One, p.color * tint);
        }
        Quads.End();
    }

    /// <summary>
    /// Unit direction from a point to the viewer. Under an orthographic camera the view rays are
    /// parallel, so it is the same for all points. A point at the camera itself has no direction
    /// and also gets cameraBack.
    /// </summary>
    private Vector3 ToCamera(Vector3 p)
    {
        if (orthographic) return cameraBack;
        var d = cameraPosition - p;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : cameraBack;
    }

    private void DrawLine(LineRenderer lr)
    {
        int count = lr.positionCount;
        if (count < 2) return;
        // The extra slot holds the repeated first point of a loop. Doubling keeps growth rare: 64
        // points need 65 slots, and the buffers go from 64 to 128.
        if (points.Length < count + 1)
        {
            int size = Math.Max(count + 1, points.Length * 2);
            points = new Vector3[size];
            sides = new Vector3[size];
            along = new float[size];
        }
        int n = lr.GetWorldPositions(points);
        // A loop needs at least three points; its first point is appended so the last segment
        // closes it.
        bool loop = lr.loop && n > 2;
        if (loop) points[n++] = points[0];
        along[0] = 0;
        // Distance covered up to each point. Segments of length 1 and 3 give 0, 1, 4, hence
        // fractions 0, 0.25 and 1 for width, colour and texture.
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        // When all points coincide the length is zero, and 1 is used to avoid dividing by it.
        float total = along[n - 1] > 0 ? along[n - 1] : 1f;
        var planeNormal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, lr.transform.localToWorldMatrix));
        for (int i = 0; i < n; i++)
        {
            // The tangent runs from the previous point to the next, which splits the angle at a
            // bend; an open line's ends use their single neighbour. In a loop the first and last
            // entries are the same point and share one tangent, so the seam has the same direction
            // on both sides.
            Vector3 tangent;
            if (loop && (i == 0 || i == n - 1)) tangent = points[1] - points[n - 2];
            else tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var facing = lr.alignment == LineAlignment.TransformZ ? planeNormal : ToCamera(points[i]);
            var side = Vector3.Cross(tangent, facing);
            // Coinciding neighbours, or a line running straight at the viewer, give no side
            // direction, so the camera's up axis stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : cameraUp;
            // Half the width, because the strip extends this far to both sides of the point.
            sides[i] = side * (lr.WidthAt(along[i] / total) * 0.5f);
        }
        var material = lr.sharedMaterial;
        var tint = material?.GetColor(Engine.Rendering.Material.ColorId) ?? Color.white;
        state.Culling(false);
        Quads.Begin(textures.Get(material?.GetTexture(Engine.Rendering.Material.MainTexId)));
        // Neighbouring quads share the offsets of their common point, so the strip has no gaps at
        // bends. Texture u follows the length and v runs from 0 to 1 across the width.
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = along[i] / total, t1 = along[i + 1] / total;
            Color32 c0 = lr.ColorAt(t0) * tint, c1 = lr.ColorAt(t1) * tint;
            Quads.Vertex(points[i] - sides[i], new Vector2(t0, 0), c0);
            Quads.Vertex(points[i + 1] - sides[i + 1], new Vector2(t1, 0), c1);
            Quads.Vertex(points[i + 1] + sides[i + 1], new Vector2(t1, 1), c1);
            Quads.Vertex(points[i] + sides[i], new Vector2(t0, 1), c0);
        }
        Quads.End();
    }

    private static Texture2D SoftDot(int size)
    {
        var pixels = new Color32[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the dot's centre to the pixel's centre, as a fraction of the
                // radius. It exceeds 1 in the corners, which the clamp below makes fully
                // transparent.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // The power below 1 keeps the dot fuller than a straight fade: halfway out alpha
                // is about 0.62 instead of 0.5. The colour stays white so that the particle's tint
                // decides it.
                float a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 0.7f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        }
        return new Texture2D(size, size, pixels) { name = "Default-Particle-Dot" };
    }

    /// <summary>
    /// Frees only what the constructor loaded through Raylib; the caches were passed in and are not
    /// disposed here.
    /// </summary>
    public void Dispose()
    {
        // Not UnloadMaterial: it would also free whatever texture the albedo map points at last.
        Rl.MemFree(meshMaterial.Maps);
        Rl.UnloadShader(meshShader);
    }
}
