using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Launch;

/// <summary>
/// The stage's tuning at the edges of every launcher's ranges: each throw comes into view, the bottom
/// throws peak in the upper half and hang about three seconds, and nothing leaves through the sides.
/// </summary>
public class FlightTuningTests
{
    private sealed class Flight
    {
        public bool Entered;
        public float Apex = float.MinValue;
        public float Hang;
        public bool SideExit;
        public bool WasInside;
    }

    // In a 4:3 window the view is narrower, so side throws come into it later.
    [Theory]
    [InlineData(false, false, 1920, 2.1f)]
    [InlineData(false, true, 1920, 2.1f)]
    [InlineData(true, false, 1920, 2.1f)]
    [InlineData(true, true, 1920, 2.1f)]
    [InlineData(false, false, 1440, 1.7f)]
    [InlineData(true, true, 1440, 1.7f)]
    public void ThrowsAtTheEdgesOfTheRangesStayInView(bool strongest, bool rightmost, int screenWidth, float sideHang)
    {
        var host = GameHost.Scene(GameHost.Arcade);
        Screen.Of(host.World).SetSize(screenWidth, 1080);
        var launchers = host.World.FindObjectsOfType<FruitLauncher>();
        foreach (var l in launchers)
        {
            var force = strongest ? l.forceMax : l.forceMin;
            var x = rightmost ? l.maxXValue : l.minXValue;
            (l.forceMin, l.forceMax, l.minXValue, l.maxXValue) = (force, force, x, x);
        }

        host.Step();
        host.Scheduler().timeBetweenLaunches = 1000f;
        var camera = Camera.Main(host.World)!;
        var flights = new Dictionary<SceneObject, (Flight Flight, bool Side)>();
        foreach (var l in launchers)
        {
            var before = ActiveFruit(host).ToHashSet();
            l.LoadAndFireRandomFruit();
            var fruit = ActiveFruit(host).Single(f => !before.Contains(f));
            flights[fruit] = (new Flight(), l.CompareTag(Tags.sideFruitLaunchers));
        }

        for (var frame = 0; frame < 6 * 60; frame++)
        {
            host.Step();
            foreach (var (obj, (f, _)) in flights)
            {
                // A missed fruit is parked at the origin by the boundary, out of play.
                if (!obj.ActiveInHierarchy)
                {
                    continue;
                }

                var v = camera.WorldToViewportPoint(obj.Transform.Position);
                var inside = v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
                f.Entered |= inside;
                f.Hang += inside ? host.FrameDelta : 0f;
                f.SideExit |= f.WasInside && !inside && v.Y is >= 0f and <= 1f;
                f.WasInside = inside;
                f.Apex = MathF.Max(f.Apex, v.Y);
            }
        }

        foreach (var (obj, (f, side)) in flights)
        {
            var what = $"{obj.Name} (side {side}): apex {f.Apex:0.00}, hang {f.Hang:0.00}";
            Assert.True(f.Entered, what);
            Assert.False(f.SideExit, what);
            if (side)
            {
                Assert.InRange(f.Hang, sideHang, 3.5f);
                Assert.InRange(f.Apex, 0.5f, 0.9f);
            }
            else
            {
                Assert.InRange(f.Hang, 2.4f, 3.6f);
                Assert.InRange(f.Apex, 0.5f, 0.9f);
            }
        }
    }

    private static IEnumerable<SceneObject> ActiveFruit(HeadlessHost host) =>
        host.World.FindAllWithTag(Tags.fruitTag);
}
