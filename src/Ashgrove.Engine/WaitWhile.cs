/*
 * Keeps a routine waiting while its predicate, called afresh on every keepWaiting read, returns
 * true.
 */
namespace Ashgrove.Engine;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitWhile(Func<bool> predicate)
    {
        this.predicate = predicate;
    }

    public override bool keepWaiting => predicate();
}
