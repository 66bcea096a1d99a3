using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Jolts the camera at random for a moment, the jolts dying away over the last quarter.</summary>
public sealed class SimpleCameraShake : Behaviour
{
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.1f;

    private readonly ShakeSteps shakeSteps;
    private Transform? shakeCam;
    private Vector3 startPos;

    public SimpleCameraShake() => shakeSteps = new ShakeSteps(this);

    public void StartShake()
    {
        if (ReducedMotion.Of(World).IsOn)
        {
            return;
        }

        StopAllRoutines();
        StartRoutine(Shake());
    }

    /// <summary>1 for the first three quarters of the shake, then falling linearly to 0.</summary>
    public static float Damping(float progress) => 1f - Math.Clamp((4f * progress) - 3f, 0f, 1f);

    protected override void Start()
    {
        shakeCam = Transform;
        startPos = shakeCam.Position;
    }

    private IEnumerator<Wait> Shake()
    {
        shakeSteps.Reset();
        return shakeSteps;
    }

    private void Jolt(ref float e)
    {
        e += Time.DeltaTime;
        var d = Damping(e / shakeDuration);
        var random = World.Random;
        var x = ((2f * random.Value) - 1f) * shakeMagnitude * d;
        var y = ((2f * random.Value) - 1f) * shakeMagnitude * d;

        // Added to where the camera is now, so it wanders; the end puts it back.
        var p = shakeCam!.Position;
        shakeCam.Position = new Vector3(p.X + x, p.Y + y, p.Z);
    }

    /// <summary>One jolt a frame for the duration, then the camera back where it started.</summary>
    private sealed class ShakeSteps(SimpleCameraShake owner) : ReusableRoutine
    {
        private float e;

        public override bool MoveNext()
        {
            if (State == 0)
            {
                // A shake started before the first frame still needs the camera.
                owner.shakeCam ??= owner.Transform;
                e = 0f;
            }

            if (e < owner.shakeDuration)
            {
                owner.Jolt(ref e);
                return Yield(Wait.NextFrame, 1);
            }

            owner.shakeCam!.Position = owner.startPos;
            State = 2;
            return false;
        }
    }
}
