namespace Ashgrove.Engine.UI;

/// <summary>Base of UI components: knows its rectangle and whether it is live.</summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform? rectTransform => transform as RectTransform;

    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>Called by the UI pass when this component's rectangle changed size.</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }
}
