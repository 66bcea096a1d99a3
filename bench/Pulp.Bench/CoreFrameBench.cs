/*
 * Builds a world of tickers once, warms it up, then measures one World.Frame per call; Update, the
 * routine and the repeating call do no more than raise a counter, so the cost is nearly all
 * scheduling.
 */
using BenchmarkDotNet.Attributes;
using Pulp.Engine;

namespace Pulp.Bench;

/// <summary>A headless frame with 1,000 behaviours, each running one routine and one repeating call.</summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(Log.Silent(), new SeededRandom(1));
        for (var i = 0; i < 1000; i++)
        {
            var ticker = _world.CreateObject("ticker").AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Spin());
            ticker.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        }

        // 120 frames of 1/60 s make 2 seconds, well past the 0.1 s first delay, so the repeating
        // calls are already firing when measuring starts.
        for (var i = 0; i < 120; i++)
        {
            _world.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _world.Frame(1f / 60f);

    public sealed class Ticker : Behaviour
    {
        private int _count;

        public void Tick() => _count++;

        public IEnumerator<Wait> Spin()
        {
            while (true)
            {
                _count++;
                yield return Wait.NextFrame;
            }
        }

        protected internal override void Update() => _count++;
    }
}
