/*
 * Checks that a camera shake stays within its damped size, keeps the camera's depth, and ends
 * exactly where the camera rested. Each test places a camera, adds SimpleCameraShake and steps
 * once before calling StartShake, so that the component has met the rest position it must return
 * to.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Feedback;

public sealed class CameraShakeTests
{
    [Fact]
    public void ShakeStaysWithinMagnitudeDiesAwayAndEndsAtRest()
    {
        var host = HeadlessHost.ForTests(seed: 3);
        var cam = host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -100f);
        var shake = cam.AddComponent<SimpleCameraShake>();
        host.Step();

        shake.StartShake();
        var previous = cam.Transform.Position;
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            host.Step();
            elapsed += host.FrameDelta;
            var now = cam.Transform.Position;
            var jolt = now - previous;
            // Limits the move between two frames, not the distance from rest, because the jolts
            // add up to a drift. At 0.4375 s the progress is 0.875, the damping 0.5 and the limit
            // 0.05.
            var bound = 0.1f * SimpleCameraShake.Damping(MathF.Min(elapsed, 0.5f) / 0.5f) + 1e-5f;
            // The final frames are left out, since the return to rest may be a larger jump than
            // the limit.
            if (elapsed < 0.49f)
            {
                Assert.InRange(MathF.Abs(jolt.X), 0f, bound);
                Assert.InRange(MathF.Abs(jolt.Y), 0f, bound);
            }

            Assert.Equal(-100f, now.Z);
            previous = now;
        }

        host.Step(2);
        Assert.Equal(new Vector3(0f, 0f, -100f), cam.Transform.Position);
    }

    /// <summary>
    /// Progress 0.875 is halfway through the last quarter, so half the strength is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.75f, 1f)]
    [InlineData(0.875f, 0.5f)]
    [InlineData(1f, 0f)]
    public void DampingHoldsForThreeQuartersThenFalls(float progress, float expected) =>
        Assert.Equal(expected, SimpleCameraShake.Damping(progress), 4);

    [Fact]
    public void ASecondShakeKeepsTheDriftAndStillEndsAtRest()
    {
        var host = HeadlessHost.ForTests(seed: 5);
        var cam = host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(1f, 2f, -100f);
        var shake = cam.AddComponent<SimpleCameraShake>();
        host.Step();
        shake.StartShake();
        host.StepSeconds(0.2f);
        var drift = cam.Transform.Position;
        Assert.NotEqual(new Vector3(1f, 2f, -100f), drift);

        // Started while the camera is off its place: the shake must end at the first rest
        // position, not at the drifted one.
        shake.StartShake();
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(1f, 2f, -100f), cam.Transform.Position);
    }

    [Fact]
    public void ZeroDurationGoesStraightToRest()
    {
        var host = HeadlessHost.ForTests();
        var cam = host.World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -100f);
        var shake = cam.AddComponent<SimpleCameraShake>();
        shake.shakeDuration = 0f;
        host.Step();
        // Moved after the first step, so the camera is away from its rest position. No step
        // follows StartShake, so the call itself has to put it back.
        cam.Transform.Position = new Vector3(5f, 5f, -100f);
        shake.StartShake();
        Assert.Equal(new Vector3(0f, 0f, -100f), cam.Transform.Position);
    }
}
