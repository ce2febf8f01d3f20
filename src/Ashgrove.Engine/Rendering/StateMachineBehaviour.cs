namespace Ashgrove.Engine.Rendering;

/// <summary>A hook attached to animator states: told when its state is entered, each update in it, and when left.</summary>
public abstract class StateMachineBehaviour : EngineObject
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
