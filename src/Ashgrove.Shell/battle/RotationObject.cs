using System.Globalization;
using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// The spin wheel: turns <see cref="pointer"/> by a given angle, slowing over the last half turn,
/// highlights the sector under it and reports the end. A spin runs at time scale 1 and puts the
/// game's time scale back when it ends.
/// </summary>
public sealed class RotationObject : Behaviour
{
    private const float SpinSpeed = 800f;
    private const float SlowDownAngle = 180f;
    private const float SlowDownFactor = 0.9f;
    private const float SlowestFactor = 0.3f;
    private const float SectorWidth = 30f;

    /// <summary>One highlight object per sector, in sector order.</summary>
    public List<GameObject> list = new();

    /// <summary>The object that turns.</summary>
    public GameObject? pointer;

    /// <summary>Kept for the scripts; the wheel does not use it.</summary>
    public int slotCount = 8;

    /// <summary>This frame's step (only z is set).</summary>
    public Vector3 speed;

    /// <summary>Base turning speed in degrees per second.</summary>
    public float angleSpeed;
    public bool is_rot;

    /// <summary>Degrees still to turn.</summary>
    public float m_angle;
    public int m_curIdx = -1;
    public float speed_fact = 1f;

    /// <summary>The game's time scale when the spin started.</summary>
    public float timeScale;
    public Action? onRotateCompleted;

    /// <summary>Spins by <paramref name="angle"/> degrees; <paramref name="sec"/> is accepted and not used.</summary>
    public void Rotate(int angle, float sec)
    {
        timeScale = Time.timeScale;
        Time.timeScale = 1f;
        m_angle = angle;
        angleSpeed = SpinSpeed;
        speed_fact = 1f;
        is_rot = true;
    }

    /// <summary>Stops and puts the pointer at rest; the time scale is not restored and no callback is made.</summary>
    public void Reset()
    {
        is_rot = false;
        if (pointer != null) pointer.transform.localRotation = Quaternion.Identity;
    }

    public void HideFocus()
    {
        foreach (var go in list)
        {
            if (go != null) go.SetActive(false);
        }
    }

    public void ShowFocus()
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null) list[i].SetActive(i == m_curIdx);
        }
    }

    protected override void Start() => HideFocus();

    protected override void Update()
    {
        if (!is_rot) return;
        float step = angleSpeed * Time.deltaTime * speed_fact;
        speed = new Vector3(0f, 0f, step);
        if (m_angle > step)
        {
            // The last half turn slows down, from the next frame on.
            if (m_angle <= SlowDownAngle) speed_fact = MathF.Max(speed_fact * SlowDownFactor, SlowestFactor);
            m_angle -= step;
            Log.Warning("speed:" + Format(speed));
            TurnPointer();
        }
        else
        {
            // The last step turns only what is left, so the total is exact.
            speed = new Vector3(0f, 0f, m_angle);
            is_rot = false;
            TurnPointer();
            Log.Warning("speed:" + Format(speed));
            Time.timeScale = timeScale;
            onRotateCompleted?.Invoke();
        }

        if (pointer == null) return;
        int index = (int)MathF.Floor((360f - pointer.transform.localEulerAngles.Z) / SectorWidth);
        if (index != m_curIdx)
        {
            m_curIdx = index;
            ShowFocus();
        }
    }

    private void TurnPointer()
    {
        if (pointer != null) pointer.transform.Rotate(-speed);
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
