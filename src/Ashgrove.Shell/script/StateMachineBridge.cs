using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Shell.Script;

/// <summary>
/// An animator state hook that tells the animator's object when its state is entered or left, as
/// the named messages "OnAnimatorStateEnter" and "OnAnimatorStateExit"; no receiver is required.
/// </summary>
public class StateMachineBridge : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.SendMessage("OnAnimatorStateEnter", stateInfo, SendMessageOptions.DontRequireReceiver);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.SendMessage("OnAnimatorStateExit", stateInfo, SendMessageOptions.DontRequireReceiver);
}
