namespace Pulp.Engine.Tests.Core;

/// <summary>
/// The run's figures tell a scene change from play by the cover: what a frame that ends covered
/// allocates is loading, and play's bytes a frame are over the frames that showed the scene.
/// </summary>
public class FrameDriverTests
{
    [Fact]
    public void BytesOfCoveredFramesCountAsLoadingAndPlayCountsOnlyUncoveredFrames()
    {
        var world = new World();
        var cover = new TestCover();
        world.Services.Set<IScreenCover>(cover);
        long allocated = 0;
        var driver = new FrameDriver(world, new RunControl(), null, () => allocated);

        // (frames, bytes each, covered): the warm-up counts for neither figure.
        (int Frames, long Bytes, bool Covered)[] run =
        [
            (FrameDriver.WarmupFrames, 4000, false),
            (10, 30, false),
            (4, 1000, true),
            (10, 0, false),
            (2, 500, true),
        ];
        foreach (var (frames, bytes, covered) in run)
        {
            cover.IsCovering = covered;
            for (var f = 0; f < frames; f++)
            {
                allocated += bytes;
                driver.RunFrame(1f / 60f);
            }
        }

        Assert.Equal(5000, driver.LoadBytes);
        Assert.Equal(300.0 / 20, driver.AllocBytesPerFrame());
        Assert.True(driver.CollectionCount >= 0);
    }

    [Fact]
    public void WithoutACoverEveryFrameAfterTheWarmupIsPlay()
    {
        long allocated = 0;
        var driver = new FrameDriver(new World(), new RunControl(), null, () => allocated);
        for (var f = 0; f < FrameDriver.WarmupFrames + 8; f++)
        {
            allocated += f < FrameDriver.WarmupFrames ? 9000 : 16;
            driver.RunFrame(1f / 60f);
        }

        Assert.Equal(0, driver.LoadBytes);
        Assert.Equal(16.0, driver.AllocBytesPerFrame());
    }

    [Fact]
    public void TheLongestFrameAfterTheWarmupLeavesTheStartOut()
    {
        var driver = new FrameDriver(new World(), new RunControl(), null, static () => 0) { HostTimesFrames = true };
        for (var f = 0; f < FrameDriver.WarmupFrames + 20; f++)
        {
            driver.RunFrame(1f / 60f);
            driver.ObserveWholeFrame(f == 0 ? 250.0 : f == FrameDriver.WarmupFrames + 7 ? 31.5 : 4.0);
        }

        Assert.Equal(250.0, driver.FrameMs.MaxMs, 2);
        Assert.Equal(31.5, driver.MaxMsAfterWarmup, 2);
    }

    private sealed class TestCover : IScreenCover
    {
        public bool IsCovering { get; set; }
    }
}
