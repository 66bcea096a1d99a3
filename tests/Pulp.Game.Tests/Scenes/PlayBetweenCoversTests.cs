using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

/// <summary>
/// The bot plays as a player would, through the fader: rounds to their ends (store writes, the
/// leaderboard, history, achievements, the panel's texts, the rate popup), a restart, the main menu
/// and the next round. A scene load may allocate while the cover hides it; every frame that shows
/// the scene, from the cover lifting to the next cover, allocates nothing. What a round's end writes
/// goes through the store's writer into a real file, as in the game.
/// </summary>
public sealed class PlayBetweenCoversTests : IDisposable
{
    private const int FrameBudget = 60 * 60 * 5;
    private const int Rounds = 2;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-covers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// From the menu: a Classic round, its restart, the next round and the menu again; or from an
    /// Arcade round (not measured: no cover before it): its restart, the next round, the menu. The run
    /// is played once before in another world, so the process's first-time work (compiled code, the
    /// runtime's caches) is not what is measured. A row says whether its run meets the rate popup.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(GameHost.Arcade, 7, true)]
    public void FramesBetweenCoversAllocateNothing(int startScene, int seed, bool ratePopup)
    {
        Play(startScene, seed, "warm");
        TypeCheckCache.Fill();

        var run = Play(startScene, seed, "measured");

        Assert.True(run.Ended, $"{run.RoundsEnded} of {Rounds} rounds ended in {FrameBudget} frames");
        Assert.True(run.Measured > 60 * 60, $"only {run.Measured} frames measured");
        Assert.True(run.StoreFlushed);
        Assert.Equal(ratePopup, run.RatePopups > 0);
        Assert.True(run.Offenders.Count == 0, string.Join("; ", run.Offenders));
    }

    /// <summary>
    /// The program itself, headless, as a player's run goes: the title, the menu, a Classic round, its
    /// restart, the menu again and an Arcade round. Its figures count the bytes of every thread (the
    /// store's writer, the replay packer, workers, the finalizer) over the frames that show the scene;
    /// a process of its own, so no other test's threads count.
    /// </summary>
    [Fact]
    public void ARunThroughTheMenusAllocatesNothingOnAnyThreadBetweenCovers()
    {
        using var game = GameProcess.Start($"--headless --autoplay --rounds 3 --seed 1 --mute --no-ads --stats --data-dir \"{_folder}\"");
        Assert.Equal(0, game.WaitForExit());

        using var json = System.Text.Json.JsonDocument.Parse(game.Stdout);
        var stats = json.RootElement;
        var scenes = stats.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()).ToList();
        Assert.Equal(3, stats.GetProperty("roundsRecorded").GetInt32());
        Assert.Equal(["Scene_0_Start", "Scene_1_MainMenu", "Scene_2_GameScene(ClassicMode)", "Scene_2_GameScene(ClassicMode)", "Scene_1_MainMenu", "Scene_3_GameScene(ArcadeMode)"], scenes);
        Assert.Equal(0, stats.GetProperty("playBytes").GetInt64());
    }

    private Outcome Play(int startScene, int seed, string name)
    {
        using var store = KeyValueStore.Open(Path.Combine(_folder, name), new Log(TextWriter.Null));
        var host = GameHost.Create(seed, store: store);
        var world = host.World;
        world.Services.Set(new RunControl { Autoplay = true, Headless = true, NoAds = true });
        host.Load(startScene);
        var stats = GameStats.Of(world);
        var popups = PopupStats.Of(world);
        var offenders = new List<string>();
        var lifted = false;
        var covered = false;
        var measured = 0;
        var popupsBefore = -1;

        // Until the rounds have ended and the scene after them shows, two seconds more.
        var shownAt = -1;
        for (var frame = 0; frame < FrameBudget && (shownAt < 0 || frame < shownAt + 120); frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // As the run's figures count: a frame that ends with the cover up is loading.
            var nowCovered = world.Services.Get<IScreenCover>() is { IsCovering: true };
            var liftedNow = covered && !nowCovered;
            covered = nowCovered;
            if (liftedNow && !lifted)
            {
                lifted = true;
                popupsBefore = popups.RatePopups;
            }

            if (lifted && !covered)
            {
                measured++;
                if (bytes != 0 && offenders.Count < 12)
                {
                    offenders.Add($"frame {frame} ({world.Scenes.ActiveName}, {world.Time.GameTime:0.00} s): {bytes} B");
                }
            }

            if (shownAt < 0 && liftedNow && stats.RoundsEnded >= Rounds)
            {
                shownAt = frame;
            }
        }

        return new Outcome(
            shownAt >= 0,
            stats.RoundsEnded,
            measured,
            popups.RatePopups - popupsBefore,
            store.Flush(TimeSpan.FromSeconds(10)) && store.Writer.FailingCause is null,
            offenders);
    }

    private sealed record Outcome(bool Ended, int RoundsEnded, int Measured, int RatePopups, bool StoreFlushed, List<string> Offenders);
}
