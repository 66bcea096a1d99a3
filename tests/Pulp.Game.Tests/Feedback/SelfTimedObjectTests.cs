/*
 * Checks components that run on their own clock, one that switches its object off after a delay
 * and one that trails a target, by stepping a headless world and comparing the result with
 * hand-worked numbers.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Feedback;

public sealed class SelfTimedObjectTests
{
    [Fact]
    public void ReactivatingASelfDisablingObjectStartsAFullNewDelay()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("Flash");
        obj.AddComponent<DisableGameObject>().delay = 2f;
        host.StepSeconds(1f);
        obj.SetActive(false);
        obj.SetActive(true);
        // This is 2.5 s after creation but 1.5 s after reactivation, so a timer left over from the
        // first activation would already have switched the object off. The next 0.6 s brings the
        // new delay to 2.1 s.
        host.StepSeconds(1.5f);
        Assert.True(obj.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void FollowerClosesATenthOfTheGapPerStepAtTheDefaultSmoothing()
    {
        var host = HeadlessHost.ForTests();
        host.FrameDelta = 0.02f;
        var target = host.World.CreateObject("Target");
        var follower = host.World.CreateObject("Follower");
        follower.Transform.Position = new Vector3(0f, 1f, 0f);
        follower.AddComponent<ObjectFollow>().target = target.Transform;
        // A frame with the target still at the origin comes first, so the follower's place one
        // unit above it counts as the offset to keep; Y must stay 1 below.
        host.Step();
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(1f, follower.Transform.Position.X, 3);
        Assert.Equal(1f, follower.Transform.Position.Y, 4);
    }

    [Fact]
    public void FollowerOnRealTimeKeepsUpWhenGameTimeIsSlowed()
    {
        var host = HeadlessHost.ForTests();
        host.FrameDelta = 0.02f;
        var target = host.World.CreateObject("Target");
        var follower = host.World.CreateObject("Follower");
        var follow = follower.AddComponent<ObjectFollow>();
        follow.target = target.Transform;
        follow.ignoreGameTime = true;
        host.Step();
        host.World.Time.TimeScale = 0.5f;
        target.Transform.Position = new Vector3(100f, 0f, 0f);
        // On game time these two frames would be worth 0.02 s, a tenth of the gap, and X would be
        // 10.
        host.Step(2);

        // One step in two frames, covering 0.04 real seconds: k = 0.2.
        Assert.Equal(20f, follower.Transform.Position.X, 1);
    }
}
