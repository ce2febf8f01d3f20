using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Script;

/// <summary>A bridge that also forwards pointer drags on its object, with the pointer event data.</summary>
public class LuaBridgeDragable : LuaBridgeBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => CallLuaBindFunc((int)LuaBridgeFunc.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => CallLuaBindFunc((int)LuaBridgeFunc.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => CallLuaBindFunc((int)LuaBridgeFunc.EndDrag, eventData);
}
