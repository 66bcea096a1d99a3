using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Bursts of juice at random points; every third one pulses the colour fringe.</summary>
internal sealed class ShowcaseBursts : Behaviour
{
    private readonly List<ParticleSystem> _systems = [];
    private int _next;
    private int _count;

    public float Interval { get; set; } = 0.8f;

    public ShowcaseAberration? Fringe { get; set; }

    public int BurstCount => _count;

    public void Add(ParticleSystem system) => _systems.Add(system);

    /// <summary>A burst now, with a fringe pulse (the showcase's button).</summary>
    public void BurstNow()
    {
        Burst();
        Fringe?.Pulse();
    }

    protected override void Start() => InvokeRepeating(nameof(Burst), 0.3f, Interval);

    private void Burst()
    {
        if (_systems.Count == 0)
        {
            return;
        }

        var ps = _systems[_next];
        _next = (_next + 1) % _systems.Count;
        var r = World.Random;
        ps.Transform.Position = new Vector3(r.Range(-60f, 60f), r.Range(-20f, 30f), -3f);
        ps.Play();
        if (++_count % 3 == 0)
        {
            Fringe?.Pulse();
        }
    }
}
