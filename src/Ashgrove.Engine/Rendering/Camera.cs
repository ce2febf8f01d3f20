using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A view of the world. Matrices are in the row-vector form of System.Numerics (p' = p * M).
/// Camera space follows the usual graphics convention: the camera looks along -z there, so the
/// default world-to-camera matrix is the transform's world-to-local matrix followed by a flip
/// of z (the transform itself looks along +z). Screen points have their origin at the bottom
/// left of the screen, in pixels, with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float depthField;
    [SerializeField] private CameraClearFlags clearFlagsField = CameraClearFlags.SolidColor;
    [SerializeField] private Color backgroundColorField = new(0.192f, 0.302f, 0.475f, 0f);
    [SerializeField] private bool orthographicField;
    [SerializeField] private float orthographicSizeField = 5f;
    [SerializeField] private float fieldOfViewField = 60f;
    [SerializeField] private float nearClipPlaneField = 0.3f;
    [SerializeField] private float farClipPlaneField = 1000f;
    [SerializeField] private Rect rectField = new(0, 0, 1, 1);
    [SerializeField] private int cullingMaskField = -1;

    private float? aspectOverride;
    private Matrix4x4? worldToCameraOverride;
    private Matrix4x4? projectionOverride;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.Cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in RenderRegistry.Cameras)
            {
                if (!c.IsDestroyed && c.isActiveAndEnabled) n++;
            }
            return n;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var result = new Camera[allCamerasCount];
            GetAllCameras(result);
            return result;
        }
    }

    /// <summary>Fills <paramref name="cameras"/> without allocating; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        int n = 0;
        foreach (var c in RenderRegistry.Cameras)
        {
            if (n >= cameras.Length) break;
            if (!c.IsDestroyed && c.isActiveAndEnabled) cameras[n++] = c;
        }
        return n;
    }

    /// <summary>Cameras draw in ascending depth; a higher depth draws over a lower one.</summary>
    public float depth
    {
        get => depthField;
        set => depthField = value;
    }

    public CameraClearFlags clearFlags
    {
        get => clearFlagsField;
        set => clearFlagsField = value;
    }

    public Color backgroundColor
    {
        get => backgroundColorField;
        set => backgroundColorField = value;
    }

    public bool orthographic
    {
        get => orthographicField;
        set => orthographicField = value;
    }

    /// <summary>Half the height of the view volume in world units, for orthographic cameras.</summary>
    public float orthographicSize
    {
        get => orthographicSizeField;
        set => orthographicSizeField = value;
    }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView
    {
        get => fieldOfViewField;
        set => fieldOfViewField = Math.Clamp(value, 1e-5f, 179f);
    }

    public float nearClipPlane
    {
        get => nearClipPlaneField;
        set => nearClipPlaneField = value;
    }

    public float farClipPlane
    {
        get => farClipPlaneField;
        set => farClipPlaneField = value;
    }

    /// <summary>Width over height; follows the pixel rectangle until set, and again after <see cref="ResetAspect"/>.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is float a) return a;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Where on the screen the camera draws, as fractions of the screen (0..1).</summary>
    public Rect rect
    {
        get => rectField;
        set => rectField = value;
    }

    /// <summary>Where on the screen the camera draws, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = Screen.width;
            float h = Screen.height;
            float x0 = Math.Clamp(rectField.xMin, 0f, 1f);
            float y0 = Math.Clamp(rectField.yMin, 0f, 1f);
            float x1 = Math.Clamp(rectField.xMax, 0f, 1f);
            float y1 = Math.Clamp(rectField.yMax, 0f, 1f);
            return new Rect(x0 * w, y0 * h, Math.Max(0, x1 - x0) * w, Math.Max(0, y1 - y0) * h);
        }
        set
        {
            float w = Math.Max(1, Screen.width);
            float h = Math.Max(1, Screen.height);
            rectField = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>The layers this camera draws, one bit per <see cref="GameObject.layer"/>.</summary>
    public int cullingMask
    {
        get => cullingMaskField;
        set => cullingMaskField = value;
    }

    /// <summary>
    /// World to camera space. Set it to move the view without moving the transform (camera
    /// shake); <see cref="ResetWorldToCameraMatrix"/> goes back to following the transform.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => worldToCameraOverride ?? DefaultWorldToCamera();
        set => worldToCameraOverride = value;
    }

    public bool hasWorldToCameraOverride => worldToCameraOverride.HasValue;

    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space, with clip depth from -1 (near) to 1 (far).</summary>
    public Matrix4x4 projectionMatrix
    {
        get => projectionOverride ?? DefaultProjection();
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    public Matrix4x4 DefaultWorldToCamera() => transform.worldToLocalMatrix * Matrix4x4.CreateScale(1, 1, -1);

    private Matrix4x4 DefaultProjection()
    {
        float n = nearClipPlaneField;
        float f = farClipPlaneField;
        float a = aspect;
        var m = default(Matrix4x4);
        if (orthographicField)
        {
            float s = orthographicSizeField;
            m.M11 = 1f / (a * s);
            m.M22 = 1f / s;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float cot = 1f / MathF.Tan(fieldOfViewField * MathEx.Deg2Rad * 0.5f);
            m.M11 = cot / a;
            m.M22 = cot;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        UnprojectLine(viewport.X, viewport.Y, out var near, out var far);
        // Camera-space depth runs along -z; pick the point of the line at depth viewport.Z.
        float dz = far.Z - near.Z;
        var p = MathF.Abs(dz) < 1e-12f ? near : near + (far - near) * ((-viewport.Z - near.Z) / dz);
        return Vector3.Transform(p, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0 ? (position.X - r.x) / r.width : 0f,
            r.height > 0 ? (position.Y - r.y) / r.height : 0f,
            position.Z);
    }

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        UnprojectLine(viewport.X, viewport.Y, out var near, out var far);
        var toWorld = cameraToWorldMatrix;
        var a = Vector3.Transform(near, toWorld);
        var b = Vector3.Transform(far, toWorld);
        return new Ray(a, b - a);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    // Camera-space points of the viewport position on the near and far planes.
    private void UnprojectLine(float vx, float vy, out Vector3 near, out Vector3 far)
    {
        if (!Matrix4x4.Invert(projectionMatrix, out var inv)) inv = Matrix4x4.Identity;
        float nx = vx * 2f - 1f;
        float ny = vy * 2f - 1f;
        near = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
    }

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inv)
    {
        var v = Vector4.Transform(clip, inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
