using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Effects;

/// <summary>A real game scene (Arcade unless told) with the scheduler held, and handles on its three effects.</summary>
internal sealed class EffectScene
{
    public EffectScene(int scene = GameHost.Arcade, int seed = 7)
    {
        Scene = new ClassicScene(seed, scene);
    }

    public ClassicScene Scene { get; }

    public HeadlessHost Host => Scene.Host;

    public World World => Scene.World;

    public FreezeEffect Freeze => World.FindWithTag(Tags.freezeEffectGameObjectTag)!.GetComponent<FreezeEffect>()!;

    public FrenzyEffect Frenzy => World.FindWithTag(Tags.frenzyEffectGameObjectTag)!.GetComponent<FrenzyEffect>()!;

    public TwoTimesScoreEffect Double => World.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)!.GetComponent<TwoTimesScoreEffect>()!;

    public double Now => World.Time.GameTime;

    public float TimeScale => World.Time.TimeScale;

    /// <summary>Cuts a banana of the kind with a real swipe through it; returns the game time of the cut.</summary>
    public double CutBanana(ObjectType kind)
    {
        var banana = Scene.Projectile(kind, new Vector3(0f, 10f, 0f));
        var at = 0.0;
        var input = Host.UseScriptedInput();
        input.Press(Scene.Screen(new Vector3(-25f, 10f, 0f)));
        foreach (var x in (ReadOnlySpan<float>)[-12f, 0f, 12f, 25f])
        {
            input.MoveTo(Scene.Screen(new Vector3(x, 10f, 0f)));
        }

        input.Release();
        while (input.PendingFrames > 0)
        {
            Host.Step();
            if (at == 0.0 && !banana.ActiveSelf)
            {
                at = Now;
            }
        }

        Assert.False(banana.ActiveSelf);
        return at;
    }

    /// <summary>Steps frames until the game time is at least this far past <paramref name="start"/>.</summary>
    public void StepUntilGameTime(double start, double seconds)
    {
        Assert.True(Host.StepUntil(() => Now - start >= seconds - 1e-9, 60 * 60 * 5), $"game time never reached {seconds} s");
    }

    /// <summary>The fruit that left a side launcher during this frame (they stand at its muzzle until the next step).</summary>
    public int SideShotsThisFrame(List<SceneObject> seenActive)
    {
        var n = 0;
        foreach (var pool in World.FindWithTag(Tags.FruitPools)!.GetComponentsInChildren<ObjectPoolScript>())
        {
            foreach (var fruit in pool.pooledObjects)
            {
                var active = fruit.ActiveInHierarchy;
                var known = seenActive.Contains(fruit);
                if (active && !known)
                {
                    seenActive.Add(fruit);
                    if (MathF.Abs(fruit.Transform.Position.X) > 90f)
                    {
                        n++;
                    }
                }
                else if (!active && known)
                {
                    seenActive.Remove(fruit);
                }
            }
        }

        return n;
    }
}
