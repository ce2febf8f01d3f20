namespace Ashgrove.Engine.UI;

/// <summary>Sets rectangle sizes and positions, top-down, width before height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
