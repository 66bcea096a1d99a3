using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pulp.Engine;

namespace Pulp.Bench;

/// <summary>
/// One physics step with 300 thrown bodies, each with a trigger sphere touching a static sphere of
/// its own (300 trigger pairs through the broad phase), then 100 ray casts from the game camera.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Bodies = 300;
    private const int Rays = 100;

    private World _world = null!;
    private Camera _camera = null!;
    private Rigidbody[] _bodies = null!;
    private Vector3[] _starts = null!;
    private Vector2[] _points = null!;
    private int _hits;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(Log.Silent(), new SeededRandom(1));
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -100f);
        _camera = cam.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 50f;

        var random = new SeededRandom(7);
        _bodies = new Rigidbody[Bodies];
        _starts = new Vector3[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var p = new Vector3(-85f + ((i % 20) * 9f), -45f + ((i / 20) * 6.5f), 0f);
            var fruit = _world.CreateObject("fruit");
            fruit.Layer = 8;
            fruit.Transform.Position = p;
            var body = fruit.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0f);
            var c = fruit.AddComponent<SphereCollider>();
            c.Radius = 2f;
            c.IsTrigger = true;
            _bodies[i] = body;
            _starts[i] = p;

            var post = _world.CreateObject("post");
            post.Transform.Position = p + new Vector3(1.5f, 0f, 0f);
            post.AddComponent<SphereCollider>().Radius = 1f;
        }

        _points = new Vector2[Rays];
        for (var i = 0; i < Rays; i++)
        {
            _points[i] = new Vector2(random.Range(0f, 1920f), random.Range(0f, 1080f));
        }

        _world.Frame(1f / 60f);
        for (var i = 0; i < 50; i++)
        {
            Step();
        }
    }

    /// <summary>The figure that counts: a step with its trigger reports, then the ray casts.</summary>
    [Benchmark]
    public int Step()
    {
        StepOnly();
        return RaysOnly();
    }

    [Benchmark]
    public void StepOnly()
    {
        // Back to the start now and then so the bodies stay over their posts.
        if ((++_steps & 15) == 0)
        {
            for (var i = 0; i < Bodies; i++)
            {
                _bodies[i].Position = _starts[i];
            }
        }

        _world.Physics.Step(Clock.FixedDeltaTime);
        _world.Physics.DispatchTriggers();
    }

    [Benchmark]
    public int RaysOnly()
    {
        var mask = LayerMask.Of(8);
        for (var i = 0; i < Rays; i++)
        {
            if (_world.Physics.Raycast(_camera.ScreenPointToRay(_points[i]), 100f, mask, out _))
            {
                _hits++;
            }
        }

        return _hits;
    }
}
