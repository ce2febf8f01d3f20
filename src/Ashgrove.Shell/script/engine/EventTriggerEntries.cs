using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// What scripts get for <c>trigger.triggers</c>: the trigger's own entry list (a list property
/// would otherwise cross as a copy, and <c>triggers:Add(entry)</c> would change nothing).
/// Indexes count from 0, as in C#.
/// </summary>
public sealed class EventTriggerEntries
{
    private readonly EventTrigger trigger;

    public EventTriggerEntries(EventTrigger trigger) => this.trigger = trigger;

    public int Count => trigger.triggers.Count;

    public void Add(EventTrigger.Entry entry) => trigger.triggers.Add(entry ?? throw new ArgumentNullException(nameof(entry)));

    public bool Remove(EventTrigger.Entry entry) => trigger.triggers.Remove(entry);

    public void RemoveAt(int index) => trigger.triggers.RemoveAt(index);

    public void Clear() => trigger.triggers.Clear();

    public EventTrigger.Entry this[int index] => trigger.triggers[index];
}
