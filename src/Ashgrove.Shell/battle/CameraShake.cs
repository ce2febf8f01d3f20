using System.Collections;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// Shakes cameras by offsetting and rotating their view (never their transform) along a sine
/// path that repeats <see cref="numberOfShakes"/> times and weakens by <see cref="decay"/> each
/// time. Shakes on one camera overlap by averaging; an immediate-mode GUI layer can follow the
/// shake through <see cref="BeginShakeGUI"/>. The most recently enabled instance answers the
/// class-wide operations.
/// </summary>
public sealed partial class CameraShake : Behaviour
{
    private const float minShakeValue = 0.001f;
    private const float minRotationValue = 0.001f;
    private const float FullTurn = 6.2831855f;

    // The view flips z: the transform looks along +z, camera space along -z.
    private static readonly Vector3 ViewFlip = new(1f, 1f, -1f);

    public List<Camera> cameras = new();
    public int numberOfShakes = 2;

    /// <summary>Position amplitude per axis, times <see cref="distance"/>.</summary>
    public Vector3 shakeAmount = Vector3.One;

    /// <summary>Rotation amplitude per axis, in degrees.</summary>
    public Vector3 rotationAmount = Vector3.One;

    /// <summary>Position strength at the start.</summary>
    public float distance = 0.1f;

    /// <summary>Angular speed of the path, radians per second of game clock.</summary>
    public float speed = 50f;

    /// <summary>Strength lost after each repetition (clamped to 0..1).</summary>
    public float decay = 0.2f;
    public float guiShakeModifier = 1f;
    public bool multiplyByTimeScale = true;

    private Rect shakeRect;
    private bool shaking;
    private bool cancelling;
    private readonly Dictionary<Camera, List<ShakeState>> states = new();
    private readonly Dictionary<Camera, int> shakeCount = new();
    private readonly List<Vector3> offsetCache = new(10);
    private readonly List<Quaternion> rotationCache = new(10);

    /// <summary>Draws the shared seed of a shake; tests give a seeded one.</summary>
    [NonSerialized]
    internal Random random = Random.Shared;

    static CameraShake()
    {
        EngineLoop.RegisterReset(() => instance = null);
    }

    /// <summary>The instance the class-wide operations address.</summary>
    public static CameraShake? instance;

    /// <summary>Raised when a shake starts while none is running.</summary>
    public event Action? cameraShakeStarted;

    /// <summary>Raised when the last shake of a camera ends.</summary>
    public event Action? allCameraShakesCompleted;

    public static bool isShaking => instance != null && instance.shaking;

    public static bool isCancelling => instance != null && instance.cancelling;

    /// <summary>The GUI layer's rectangle: position = current GUI offset, size = screen size.</summary>
    public Rect ShakeRect => shakeRect;

    public static void Shake() => instance?.DoShake();

    public static void Shake(Action? callback) => instance?.DoShake(callback);

    public static void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed, float decay, float guiShakeModifier, bool multiplyByTimeScale) =>
        instance?.DoShake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier, multiplyByTimeScale);

    public static void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed, float decay, float guiShakeModifier, bool multiplyByTimeScale, Action? callback) =>
        instance?.DoShake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier, multiplyByTimeScale, callback);

    public static void CancelShake() => instance?.DoCancelShake();

    public static void CancelShake(float time) => instance?.DoCancelShake(time);

    public static void BeginShakeGUI() => instance?.DoBeginShakeGUI();

    public static void EndShakeGUI() => instance?.DoEndShakeGUI();

    public static void BeginShakeGUILayout() => instance?.DoBeginShakeGUILayout();

    public static void EndShakeGUILayout() => instance?.DoEndShakeGUILayout();

    public bool IsShaking() => shaking;

    public bool IsCancelling() => cancelling;

    public void DoShake() => DoShake(null);

    public void DoShake(Action? callback) =>
        DoShake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier, multiplyByTimeScale, callback);

    public void DoShake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed, float decay, float guiShakeModifier, bool multiplyByTimeScale) =>
        DoShake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier, multiplyByTimeScale, null);

    /// <summary>Starts one shake on every camera; the callback is called once per camera, when its shake ends.</summary>
    public void DoShake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed, float decay, float guiShakeModifier, bool multiplyByTimeScale, Action? callback)
    {
        var seed = InsideUnitSphere();
        var p = new ShakeParams(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier, multiplyByTimeScale);
        foreach (var cam in cameras.ToArray())
        {
            if (cam != null) StartCoroutine(ShakeCamera(cam, seed, p, callback));
        }
    }

    /// <summary>Stops every shake at once and gives every camera its own view back; no event is raised.</summary>
    public void DoCancelShake()
    {
        if (!shaking || cancelling) return;
        shaking = false;
        StopAllCoroutines();
        foreach (var cam in cameras)
        {
            if (cam == null) continue;
            if (shakeCount.ContainsKey(cam)) shakeCount[cam] = 0;
            ResetState(cam.transform, cam);
        }
    }

    /// <summary>Stops every shake and eases the views back to their cameras' own over <paramref name="time"/> seconds.</summary>
    public void DoCancelShake(float time)
    {
        if (!shaking || cancelling) return;
        StopAllCoroutines();
        StartCoroutine(CancelGradually(time));
    }

    public void DoBeginShakeGUI()
    {
        CheckShakeRect();
        GUI.BeginGroup(shakeRect);
    }

    public void DoEndShakeGUI() => GUI.EndGroup();

    public void DoBeginShakeGUILayout()
    {
        CheckShakeRect();
        GUILayout.BeginArea(shakeRect);
    }

    public void DoEndShakeGUILayout() => GUILayout.EndArea();

    protected override void OnEnable()
    {
        if (cameras.Count == 0)
        {
            var own = GetComponent<Camera>();
            if (own != null) cameras.Add(own);
        }
        if (cameras.Count == 0)
        {
            var main = Camera.main;
            if (main != null) cameras.Add(main);
        }
        if (cameras.Count == 0) Log.Error("Camera Shake: No cameras assigned in the inspector!");
        instance = this;
    }

    private IEnumerator ShakeCamera(Camera cam, Vector3 seed, ShakeParams p, Action? callback)
    {
        if (cancelling) yield return null;

        float m1 = seed.X > 0.5f ? 1f : -1f;
        float m2 = seed.Y > 0.5f ? 1f : -1f;
        float m3 = seed.Z > 0.5f ? 1f : -1f;

        if (!shaking)
        {
            shaking = true;
            cameraShakeStarted?.Invoke();
        }
        shakeCount[cam] = shakeCount.GetValueOrDefault(cam) + 1;

        float pixelWidth = cameras.Count > 0 && cameras[0] != null ? GetPixelWidth(cameras[0].transform, cameras[0]) : 0f;
        int count = p.numberOfShakes;
        float shakeDistance = p.distance;
        float rotationStrength = 1f;
        float start = Time.time;
        float scale = p.multiplyByTimeScale ? Time.timeScale : 1f;
        float pixelScale = scale * pixelWidth * p.guiShakeModifier;

        var camTransform = cam.transform;
        var state = new ShakeState(camTransform.position, camTransform.rotation, new Vector2(shakeRect.x, shakeRect.y));
        if (!states.TryGetValue(cam, out var list)) states[cam] = list = new List<ShakeState>();
        list.Add(state);

        float keep = 1f - MathEx.Clamp01(p.decay);
        var sa = p.shakeAmount;
        var ra = p.rotationAmount;
        while (count > 0
               && (ra == Vector3.Zero || rotationStrength > minRotationValue)
               && (sa == Vector3.Zero || p.distance == 0f || shakeDistance > minShakeValue))
        {
            float t = (Time.time - start) * p.speed;
            float sin = MathF.Sin(t);
            float cos = MathF.Cos(t);
            state.shakePosition = new Vector3(sin * m1 * sa.X, cos * m2 * sa.Y, sin * m3 * sa.Z) * shakeDistance * scale;
            state.shakeRotation = MathEx.Euler(new Vector3(cos * m1 * ra.X, sin * m2 * ra.Y, cos * m3 * ra.Z) * rotationStrength * scale);
            state.guiShakePosition = new Vector2(-sin * m1 * sa.X, -cos * m2 * sa.Y) * shakeDistance * pixelScale;

            var position = GetGeometricAvg(list, true);
            var rotation = NormalizeQuaternion(GetAvgRotation(list));
            cam.worldToCameraMatrix = ViewMatrix(camTransform, position, rotation);
            var gui = GetGeometricAvg(list, false);
            shakeRect.x = gui.X;
            shakeRect.y = gui.Y;

            if (t > FullTurn)
            {
                start = Time.time;
                shakeDistance *= keep;
                rotationStrength *= keep;
                count--;
            }
            yield return null;
        }

        int left = shakeCount.GetValueOrDefault(cam) - 1;
        shakeCount[cam] = left;
        if (left <= 0)
        {
            shaking = false;
            ResetState(camTransform, cam);
            allCameraShakesCompleted?.Invoke();
        }
        else
        {
            list.Remove(state);
        }
        callback?.Invoke();
    }

    private IEnumerator CancelGradually(float time)
    {
        offsetCache.Clear();
        rotationCache.Clear();
        foreach (var cam in cameras)
        {
            if (cam == null)
            {
                offsetCache.Add(Vector3.Zero);
                rotationCache.Add(Quaternion.Identity);
                continue;
            }
            // The view's own offset: the view matrix with the transform's part taken off.
            var offset = cam.transform.localToWorldMatrix * cam.worldToCameraMatrix;
            offsetCache.Add(offset.Translation);
            rotationCache.Add(QuaternionFromMatrix(Matrix4x4.CreateScale(ViewFlip) * offset));
            shakeCount[cam] = 0;
            if (states.TryGetValue(cam, out var list)) list.Clear();
        }
        var guiStart = new Vector2(shakeRect.x, shakeRect.y);
        cancelling = true;

        float elapsed = 0f;
        while (elapsed < time)
        {
            float k = elapsed / time;
            var gui = Vector2.Lerp(guiStart, Vector2.Zero, k);
            shakeRect.x = gui.X;
            shakeRect.y = gui.Y;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam == null) continue;
                var position = Vector3.Lerp(offsetCache[i], Vector3.Zero, k);
                var rotation = Quaternion.Slerp(rotationCache[i], Quaternion.Identity, k);
                cam.worldToCameraMatrix = ViewMatrix(cam.transform, position, rotation);
            }
            elapsed += Time.deltaTime;
            yield return null;
        }

        foreach (var cam in cameras)
        {
            if (cam != null) cam.ResetWorldToCameraMatrix();
        }
        shakeRect.x = 0f;
        shakeRect.y = 0f;
        shaking = false;
        cancelling = false;
    }

    /// <summary>The transform's view moved by an offset in camera space (no offset gives the default view).</summary>
    private static Matrix4x4 ViewMatrix(Transform camTransform, Vector3 position, Quaternion rotation) =>
        camTransform.worldToLocalMatrix * Matrix4x4.CreateScale(ViewFlip) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private void ResetState(Transform camTransform, Camera cam)
    {
        cam.ResetWorldToCameraMatrix();
        shakeRect.x = 0f;
        shakeRect.y = 0f;
        if (states.TryGetValue(cam, out var list)) list.Clear();
    }

    /// <summary>With <paramref name="position"/>, the negated mean view offset; without, the mean GUI offset.</summary>
    private static Vector3 GetGeometricAvg(List<ShakeState> list, bool position)
    {
        if (list.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var s in list) sum += position ? -s.shakePosition : new Vector3(s.guiShakePosition, 0f);
        return sum / list.Count;
    }

    /// <summary>The mean rotation, each one taken on the side of the running sum.</summary>
    private static Quaternion GetAvgRotation(List<ShakeState> list)
    {
        if (list.Count == 0) return Quaternion.Identity;
        var sum = new Quaternion(0f, 0f, 0f, 0f);
        foreach (var s in list)
        {
            var q = s.shakeRotation;
            sum = Quaternion.Dot(q, sum) > 0f ? sum + q : sum - q;
        }
        float len = sum.Length();
        return len <= 0.0001f ? list[0].shakeRotation : sum * (1f / len);
    }

    private static Quaternion NormalizeQuaternion(Quaternion q)
    {
        float len = q.Length();
        return len > 0f ? new Quaternion(q.X / len, q.Y / len, q.Z / len, q.W / len) : Quaternion.Identity;
    }

    /// <summary>The rotation that looks along the matrix's third axis with its second axis as up.</summary>
    private static Quaternion QuaternionFromMatrix(Matrix4x4 m) =>
        MathEx.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));

    /// <summary>World units per screen pixel near the camera, inverted: pixels per unit of view offset.</summary>
    private static float GetPixelWidth(Transform camTransform, Camera cam)
    {
        var camPosition = camTransform.position;
        var screen = cam.WorldToScreenPoint(camPosition - camTransform.forward * 0.01f);
        screen.Y += screen.Y > 0f ? -1f : 1f;
        var world = cam.ScreenToWorldPoint(screen);
        float d = Vector3.Distance(camTransform.InverseTransformPoint(camPosition), camTransform.InverseTransformPoint(world));
        return d > 1e-12f ? 1f / d : 0f;
    }

    private void CheckShakeRect()
    {
        if (shakeRect.width != Screen.width || shakeRect.height != Screen.height)
        {
            shakeRect.width = Screen.width;
            shakeRect.height = Screen.height;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Next(), Next(), Next());
            if (v.LengthSquared() <= 1f) return v;
        }
        float Next() => (float)(random.NextDouble() * 2.0 - 1.0);
    }

    private readonly record struct ShakeParams(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed, float decay, float guiShakeModifier, bool multiplyByTimeScale);
}
