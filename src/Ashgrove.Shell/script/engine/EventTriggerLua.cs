/*
 * Binds EventTrigger to Lua with its trigger types, its callback event, its entries and the live
 * list wrapper that scripts edit.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>trigger.triggers:Add(entry)</c> changes the component's own list (see <see cref="EventTriggerEntries"/>).</summary>
public static class EventTriggerLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<EventTriggerType>("EventTriggerType");
        // A read of triggers makes a new wrapper, but wrappers of one component reach the same
        // list. There is no setter, so the list is edited in place and not replaced.
        lua.Class<EventTrigger>("EventTrigger")
            .Base<UIBehaviour>()
            .Property("triggers", t => new EventTriggerEntries(t));
        ScriptTypes.Expose<EventTrigger>(lua, "EventTrigger");
        UIEventLua.Register<EventTrigger.TriggerEvent, BaseEventData>(lua, "EventTrigger.TriggerEvent");
        // Assigning nil to callback installs an empty TriggerEvent, so a script cannot leave an
        // entry with a null callback this way.
        lua.Class<EventTrigger.Entry>("EventTrigger.Entry")
            .Constructor(() => new EventTrigger.Entry())
            .Property("eventID", e => e.eventID, (e, v) => e.eventID = v)
            .Property("callback", e => e.callback, (e, v) => e.callback = v ?? new EventTrigger.TriggerEvent());
        // get_Item takes the index unchanged, so the first entry is 0, not Lua's usual 1.
        lua.Class<EventTriggerEntries>("EventTrigger.Entries")
            .Property("Count", l => l.Count)
            .Method("Add", (EventTriggerEntries l, EventTrigger.Entry e) => l.Add(e))
            .Method("Remove", (EventTriggerEntries l, EventTrigger.Entry e) => l.Remove(e))
            .Method("RemoveAt", (EventTriggerEntries l, int index) => l.RemoveAt(index))
            .Method("Clear", (EventTriggerEntries l) => l.Clear())
            .Method("get_Item", (EventTriggerEntries l, int index) => l[index]);
    }
}
