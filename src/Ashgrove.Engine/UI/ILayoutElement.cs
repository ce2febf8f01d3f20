namespace Ashgrove.Engine.UI;

/// <summary>
/// What an element asks of the layout: minimum, preferred and flexible sizes (a negative value
/// means "no opinion"). Inputs are computed bottom-up, width before height.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int layoutPriority { get; }
}
