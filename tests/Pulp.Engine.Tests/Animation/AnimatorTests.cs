/*
 * Drives an animator through its states on a headless world and checks which state is current, how
 * far it has run and what its tracks write. States are set up in code with AddState, then extended
 * with curves, follow-up states and trigger transitions. Time moves only when a test calls Step or
 * StepSeconds, so the expected positions can be worked out from state lengths.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The expected hashes are above int.MaxValue when read as unsigned, so the constants need an
    /// unchecked cast to become negative ints.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    public void StringToHashIsFnv1aOfUtf8(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    [Fact]
    public void StatesRunOnAndTriggersWaitForATransitionThatUsesThem()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        Animator animator = null!;
        world.Build(w =>
        {
            var obj = w.CreateObject("Popup");
            animator = obj.AddComponent<Animator>();
            animator.AddState("Open", 0.5f).Animate(AnimatedProperty.Scale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)).Then("Idle");
            animator.AddState("Idle", 1f, loop: true).OnTrigger("Close", "Close");
            animator.AddState("Close", 0.25f).Animate(AnimatedProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.25f, 0f));
        });

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        // A state answers to its bare name and to the name with its layer in front; the two hashes
        // below follow the same two spellings.
        Assert.True(info.IsName("Base Layer.Open"));
        Assert.Equal(Animator.StringToHash("Base Layer.Open"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Open"), info.ShortNameHash);
        // No step has run yet, so the zero scale shows that the first state's curve is applied at
        // its start and the object does not flash at full size.
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale);

        // At 60 steps a second, 15 steps are 0.25 s, half of Open's 0.5 s.
        host.Step(15);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal(0.5f, animator.Transform.LocalScale.X, 2);

        // Open has no transition on Close, so the trigger waits in the set.
        animator.SetTrigger("Close");
        host.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.True(animator.IsTriggerSet("Close"));

        // Open runs out into Idle, whose transition takes the trigger.
        host.Step(16);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Close"));
        Assert.False(animator.IsTriggerSet("Close"));
        // Close lasts 0.25 s and has no follow-up state, so 20 steps run past its end: it stays at
        // normalized time 1 and its last value.
        host.Step(20);
        Assert.Equal(0f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void PlayJumpsByNameAndResetTriggerCancels()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("Banner");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", 1f, loop: true).OnTrigger("Go", "Fly");
        animator.AddState("Fly", 2f).Animate(AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 100f));

        // Set by hash and reset by name must reach the same trigger. Without the reset, Idle's
        // transition would take it in the next steps and move to Fly.
        animator.SetTrigger(Animator.StringToHash("Go"));
        animator.ResetTrigger("Go");
        host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.Play("Fly");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
        host.StepSeconds(1f);
        // One second into a two-second track from 0 to 100 is 50; rounding to whole units leaves
        // room for a step's offset.
        Assert.Equal(50f, obj.Transform.LocalPosition.X, 0);

        // An unknown state name leaves the current state running.
        animator.Play("Nowhere");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
    }

    [Fact]
    public void AlphaTracksDriveGraphicsAndGroups()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("Combo");
        var text = obj.AddComponent<Text>();
        var group = obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<Animator>();
        // The two tracks run in opposite directions but meet at 0.5 halfway, so both alphas are
        // checked at the same moment.
        animator.AddState("Fade", 1f)
            .Animate(AnimatedProperty.GraphicAlpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .Animate(AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, text.Color.A, 1);
        Assert.Equal(0.5f, group.Alpha, 1);
    }
}
