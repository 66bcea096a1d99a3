using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>"NEW BEST!" pops in with a flourish, then breathes gently while the panel is up. Runs on real time.</summary>
public sealed class NewBestCelebration : Behaviour
{
    public const float PopSeconds = 0.4f;

    public AudioSource? sound;

    private static readonly AnimationCurve Pop = new(new Keyframe(0f, 0.2f), new Keyframe(0.22f, 1.35f), new Keyframe(PopSeconds, 1f));

    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        sound?.PlayOneShot(MenuSounds.Shared.NewBest);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        var k = elapsed < PopSeconds ? Pop.Evaluate(elapsed) : 1f + (0.05f * MathF.Sin((elapsed - PopSeconds) * 4f));
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
