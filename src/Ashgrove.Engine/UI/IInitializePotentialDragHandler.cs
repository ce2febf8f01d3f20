namespace Ashgrove.Engine.UI;

/// <summary>Told on press when a drag may follow (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
