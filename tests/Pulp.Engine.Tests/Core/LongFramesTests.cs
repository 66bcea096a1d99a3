/*
 * Checks the table that keeps the longest frames of a run, once through FrameDriver and its JSON
 * figures and once on LongFrames alone. Work is counted through the static FrameWork while a frame
 * is open; ObserveWholeFrame or EndFrame then closes the frame with its length and takes those
 * counts, so counting has to come before closing. Ordered has to run before the table is read by
 * index.
 */
using System.Text.Json;

namespace Pulp.Engine.Tests.Core;

/// <summary>The longest frames after the warm-up are named with the work done in each, and only in each.</summary>
public class LongFramesTests
{
    [Fact]
    public void KeepsTheLongestFramesWithTheWorkOfEachAndLeavesTheWarmupOut()
    {
        var world = new World();
        var cover = new TestCover();
        world.Services.Set<IScreenCover>(cover);
        var driver = new FrameDriver(world, new RunControl(), null, static () => 0) { HostTimesFrames = true };
        var frames = FrameDriver.WarmupFrames + 40;
        for (var f = 1; f <= frames; f++)
        {
            driver.RunFrame(1f / 60f);
            // Ordinary frames cycle through 4.0, 4.1 and 4.2 ms, so the places left by the two
            // long frames should go to frames of 4.2 ms.
            var ms = 4.0 + (f % 3 * 0.1);
            // Set before the frame is closed, and true for this one frame only, which is the 25 ms
            // one.
            cover.IsCovering = f == FrameDriver.WarmupFrames + 30;
            if (f == 1)
            {
                // The start's work and its long frame belong to the warm-up.
                FrameWork.Count(FrameWorkKind.ShaderCompiles);
                // Longer than any later frame, so it would head the table if the warm-up were let
                // in.
                ms = 300;
            }
            else if (f == FrameDriver.WarmupFrames + 5)
            {
                FrameWork.Count(FrameWorkKind.TextImages);
                FrameWork.Count(FrameWorkKind.TextImages);
                FrameWork.Count(FrameWorkKind.MeshUploads);
                ms = 40;
            }
            else if (f == FrameDriver.WarmupFrames + 30)
            {
                FrameWork.Count(FrameWorkKind.CopiesBuilt);
                ms = 25;
            }
            else if (f == FrameDriver.WarmupFrames + 31)
            {
                // Work in a short frame is not kept once longer frames fill the table.
                FrameWork.Count(FrameWorkKind.SceneLoads);
            }

            driver.ObserveWholeFrame(ms);
        }

        var kept = driver.LongFrames;
        // Puts the longest first; the indexes below rely on it.
        kept.Ordered();
        Assert.Equal(LongFrames.Kept, kept.Count);
        Assert.Equal(40, kept.MsAt(0));
        Assert.Equal(2, kept.WorkAt(0, FrameWorkKind.TextImages));
        Assert.Equal(1, kept.WorkAt(0, FrameWorkKind.MeshUploads));
        Assert.Equal(25, kept.MsAt(1));
        Assert.Equal(1, kept.WorkAt(1, FrameWorkKind.CopiesBuilt));
        Assert.Equal(0, kept.WorkAt(1, FrameWorkKind.TextImages));
        for (var i = 2; i < kept.Count; i++)
        {
            Assert.Equal(4.2, kept.MsAt(i), 6);
            Assert.Equal(0, kept.WorkAt(i, FrameWorkKind.SceneLoads) + kept.WorkAt(i, FrameWorkKind.ShaderCompiles));
        }

        using var stats = JsonDocument.Parse(driver.StatsJson(new StatsBoard()));
        var longest = stats.RootElement.GetProperty("longFrames")[0];
        // Frames are numbered from 1, as f is here.
        Assert.Equal(FrameDriver.WarmupFrames + 5, longest.GetProperty("frame").GetInt32());
        Assert.Equal(2, longest.GetProperty("textImages").GetInt32());
        // Work that was not done and a cover that was not up are left out of the JSON, not written
        // as 0 or false.
        Assert.False(longest.TryGetProperty("copiesBuilt", out _));
        Assert.False(longest.TryGetProperty("covered", out _));
        Assert.True(stats.RootElement.GetProperty("longFrames")[1].GetProperty("covered").GetBoolean());
    }

    [Fact]
    public void WatchingFramesAllocatesNothing()
    {
        var frames = new LongFrames();
        frames.EndFrame(1, 0, 1, 1, 1, "scene", covered: false, counted: true); // the first call compiles
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 2; f < 5_000; f++)
        {
            // One upload a frame: a count of 1 at the end shows that closing a frame resets the
            // counts.
            FrameWork.Count(FrameWorkKind.TextureUploads);
            frames.EndFrame(f, f / 60.0, f % 97, 1, 1, "scene", covered: false, counted: true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        frames.Ordered();
        // The lengths run through 0 to 96 over and over, so the longest is 96.
        Assert.Equal(96, frames.MsAt(0));
        Assert.Equal(1, frames.WorkAt(0, FrameWorkKind.TextureUploads));
    }

    private sealed class TestCover : IScreenCover
    {
        public bool IsCovering { get; set; }
    }
}
