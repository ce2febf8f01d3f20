/*
 * Runs a small state machine in fixed time steps and checks which state is current, how far it has
 * played and which hooks were called. Make builds the same controller for the tests that need an
 * animator: Idle goes to Attack on a trigger, Attack returns when its time is up, and a bool leads
 * to Broken from any state. Requests such as SetTrigger or Play only take effect when the host
 * steps, so the tests set, step and then read. The last tests tie state hashes to StringToHash and
 * fix its values as a CRC-32.
 */
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Writes each callback down as text in call order, so one list comparison checks both which
    /// calls came and their sequence. Only the enter entry carries the layer index.
    /// </summary>
    internal sealed class Hook : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"enter {stateInfo.name} {layerIndex}");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("update " + stateInfo.name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + stateInfo.name);
    }

    /// <summary>
    /// Returns the animator with the two hooks, whose lists the tests read. Idle is added first and
    /// is the state entered on the first step. "Broken" names both a bool parameter and a state,
    /// which are separate things here.
    /// </summary>
    private static (Animator Animator, Hook Idle, Hook Attack) Make()
    {
        var controller = new AnimatorController { name = "Tower" };
        controller.AddParameter("Fire", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Broken", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle", 2f, loop: true);
        var attack = controller.AddState("Attack", 0.5f);
        controller.AddState("Broken", 1f, loop: true);
        idle.AddTransition("Attack", new AnimatorCondition(AnimatorConditionMode.If, "Fire"));
        // This transition has no condition: the exit time alone ends Attack after its single run
        // of 0.5 s.
        attack.AddTransition("Idle").hasExitTime = true;
        controller.anyStateTransitions.Add(new AnimatorStateTransition
        {
            destinationState = "Broken",
            conditions = [new AnimatorCondition(AnimatorConditionMode.If, "Broken")],
        });
        var idleHook = idle.AddStateMachineBehaviour<Hook>();
        var attackHook = attack.AddStateMachineBehaviour<Hook>();
        var animator = new GameObject("Tower").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, idleHook, attackHook);
    }

    [Fact]
    public void A_trigger_moves_to_a_state_that_returns_by_exit_time_and_hooks_see_each_step()
    {
        using var host = new HeadlessHost();
        var (animator, idle, attack) = Make();
        // The first step only enters Idle. It adds no update call and no playing time, which
        // matters for the sums below.
        host.Step(1, 0.125f);
        Assert.Equal(["enter Idle 0"], idle.Calls);
        // Four steps of 0.125 s make 0.5 s, a quarter of Idle's 2 s length, hence 0.25.
        host.Step(4, 0.125f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.Equal(0.25f, info.normalizedTime, 3);
        Assert.Equal(2f, info.length);

        animator.SetTrigger("Fire");
        host.Step(1, 0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // Idle has had update calls since it was entered, so only the last entry is checked.
        Assert.Equal("exit Idle", idle.Calls[^1]);
        Assert.Equal(["enter Attack 0"], attack.Calls);
        Assert.False(animator.GetBool("Fire")); // the trigger was used up

        // 0.375 s of 0.5 s: one step short of the end, so Attack must still be current.
        host.Step(3, 0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        host.Step(1, 0.125f); // 0.5 s: the end of its one run
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Three steps give three updates. The fourth reaches the end and gives an exit in place of
        // a fourth update.
        Assert.Equal(["enter Attack 0", "update Attack", "update Attack", "update Attack", "exit Attack"], attack.Calls);
    }

    [Fact]
    public void Play_switches_at_the_next_step_and_speed_scales_time()
    {
        using var host = new HeadlessHost();
        var (animator, _, attack) = Make();
        host.Step(1, 0.125f);
        // Play only asks for the change. The current state is still Idle until the next step
        // carries it out.
        animator.Play("Attack");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        host.Step(1, 0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        animator.speed = 0.5f;
        // Two steps at half speed advance Attack by 0.125 s, and 0.125 / 0.5 = 0.25. The step that
        // entered it added nothing.
        host.Step(2, 0.125f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Single(attack.Calls, c => c.StartsWith("enter"));
    }

    [Fact]
    public void A_bool_takes_the_any_state_transition_and_bad_names_are_warned_about()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make();
        host.Step(1, 0.125f);
        animator.SetBool("Broken", true);
        host.Step(1, 0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Broken"));
        // Unlike a trigger, the bool stays true after the transition, so its any-state condition
        // still holds during these steps and the animator must remain in Broken.
        host.Step(3, 0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Broken"));

        // Three kinds of mistake follow: an unknown parameter, a parameter of another type and an
        // unknown state. Each must log one warning and not throw.
        animator.SetFloat("Missing", 1f);
        animator.SetInteger("Broken", 3);
        animator.Play("Nowhere");
        // The count covers every warning in the memory log, so the steps before these calls must
        // not log one either.
        Assert.Equal(3, Log.Memory.Entries.Count(e => e.Level == LogLevel.Warning));
        // The integer write was refused, and the bool of that name keeps its value.
        Assert.True(animator.GetBool("Broken"));
    }

    [Fact]
    public void Hashes_match_between_names_and_state_info()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make();
        host.Step(1, 0.125f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Idle"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.fullPathHash);
        // HasState is given the hash of the short name, without the "Base Layer." prefix that
        // fullPathHash includes.
        Assert.True(animator.HasState(0, Animator.StringToHash("Attack")));
        Assert.NotEqual(Animator.StringToHash("Idle"), Animator.StringToHash("Attack"));
    }

    // The zip CRC-32 of the UTF-8 bytes, as a signed number.
    [Theory]
    [InlineData("", 0)]
    [InlineData("123456789", -873187034)]
    [InlineData("Base Layer.Idle", 1432961145)]
    [InlineData("攻击", 410150836)]
    public void StringToHash_is_the_crc32_of_the_utf8_name(string name, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(name));
}
