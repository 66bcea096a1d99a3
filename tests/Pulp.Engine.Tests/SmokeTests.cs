/*
 * Steps a headless host ten times and expects World.Time.FrameCount to read ten.
 */
using Pulp.Engine;

namespace Pulp.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EmptyWorldSteps()
    {
        var host = HeadlessHost.ForTests();
        host.Step(10);
        Assert.Equal(10, host.World.Time.FrameCount);
    }
}
