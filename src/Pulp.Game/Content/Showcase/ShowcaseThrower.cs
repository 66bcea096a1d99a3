using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Throws lit balls in arcs from below the view and throws each again when it falls out.</summary>
internal sealed class ShowcaseThrower : Behaviour
{
    private readonly List<Rigidbody> _balls = [];
    private int _launched;
    private float _nextLaunch;

    public float FlightSeconds { get; set; } = 3f;

    public void Add(Rigidbody ball) => _balls.Add(ball);

    protected override void Update()
    {
        // Spread the first launches over one flight so the balls never move in step.
        var interval = FlightSeconds / Math.Max(1, _balls.Count);
        _nextLaunch -= Time.DeltaTime;
        while (_launched < _balls.Count && _nextLaunch <= 0f)
        {
            Launch(_balls[_launched++]);
            _nextLaunch += interval;
        }

        for (var i = 0; i < _launched; i++)
        {
            var b = _balls[i];
            if (b.Position.Y < -70f && b.Velocity.Y < 0f)
            {
                Launch(b);
            }
        }
    }

    private void Launch(Rigidbody body)
    {
        var r = World.Random;
        var x = r.Range(-60f, 60f);
        body.SceneObject.SetActive(true);
        body.Position = new Vector3(x, -62f, r.Range(-2f, 2f));
        body.Velocity = new Vector3((-x * 0.25f) + r.Range(-8f, 8f), r.Range(90f, 112f), 0f);
        body.AngularVelocity = new Vector3(r.Range(-3f, 3f), r.Range(-3f, 3f), r.Range(-3f, 3f));
        var trail = body.GetComponent<TrailRenderer>();
        trail?.Clear();
    }
}
