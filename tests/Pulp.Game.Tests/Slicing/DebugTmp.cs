/*
 * Plays scene 2 with seed 8 under the bot and prints, at each new miss, a thinned trace of the
 * frames that led up to it. Each pass steps the world once, then records the pointer, the cut
 * count and every tagged fruit, so a line shows the state after its frame. Nothing is asserted;
 * the printed trace is the result.
 */
using System.Numerics;
using Pulp.Engine;
using Xunit.Abstractions;

namespace Pulp.Game.Tests.Slicing;

// TEMPORARY.
public sealed class DebugTmp(ITestOutputHelper output)
{
    [Fact]
    public void Miss()
    {
        var host = GameHost.Create(8);
        host.World.Services.Set(new RunControl { Autoplay = true, Headless = true });
        host.Load(2);
        var bot = host.World.FindObjectOfType<PlayerBot>()!;
        var input = (BotInput)host.World.Input.Source!;
        var cam = Camera.Main(host.World)!;
        var lines = new List<string>();
        var missed = 0;
        for (var f = 0; f < 2000 && GameController.GameControllerInstance!.gameIsRunning; f++)
        {
            host.Step();
            var w = cam.ScreenToWorldPoint(new Vector3(input.Pointer, 0f));
            var line = $"f{f} held {input.ButtonHeld} ptr ({w.X:F0},{w.Y:F0}) cut {SlicingStats.Of(host.World)!.Cut}";
            foreach (var b in host.World.FindAllWithTag(Tags.fruitTag))
            {
                line += $" {b.Name[..3]}({b.Transform.Position.X:F0},{b.Transform.Position.Y:F0} v{b.GetComponent<Rigidbody>()!.Velocity.Y:F0})";
            }

            lines.Add(line);
            if (GameVariables.FruitMissed > missed)
            {
                missed = GameVariables.FruitMissed;
                output.WriteLine("---- miss");
                // Up to 100 frames back, every fourth one: indexes 0, 4 to 96, so at most 25
                // lines.
                foreach (var l in lines.TakeLast(100).Where((_, i) => i % 4 == 0))
                {
                    output.WriteLine(l);
                }
            }
        }
    }
}
