namespace Ashgrove.Engine.UI;

/// <summary>Told when the scroll wheel turns over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
