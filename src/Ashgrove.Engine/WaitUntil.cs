/*
 * Keeps a routine waiting until its predicate returns true; every keepWaiting read calls it again.
 */
namespace Ashgrove.Engine;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitUntil(Func<bool> predicate)
    {
        this.predicate = predicate;
    }

    public override bool keepWaiting => !predicate();
}
