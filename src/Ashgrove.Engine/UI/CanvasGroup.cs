using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: an alpha multiplied into everything below, whether the
/// controls below respond, and whether the graphics below catch pointer hits.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] private float m_Alpha = 1f;
    [SerializeField] private bool m_Interactable = true;
    [SerializeField] private bool m_BlocksRaycasts = true;
    [SerializeField] private bool m_IgnoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set
        {
            m_Alpha = MathEx.Clamp01(value);
            UISystem.MarkChanged();
        }
    }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            UISystem.MarkChanged();
        }
    }

    public bool blocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => m_BlocksRaycasts = value;
    }

    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set
        {
            m_IgnoreParentGroups = value;
            UISystem.MarkChanged();
        }
    }

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => m_BlocksRaycasts;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="t"/> and above, up to one that ignores its parents.</summary>
    public static float InheritedAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            a *= g.m_Alpha;
            if (g.m_IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether every enabled group on <paramref name="t"/> and above lets controls respond.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.m_Interactable) return false;
            if (g.m_IgnoreParentGroups) break;
        }
        return true;
    }
}
