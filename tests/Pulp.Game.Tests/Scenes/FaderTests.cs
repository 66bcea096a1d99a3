/*
 * Checks the screen fader by stepping a headless host: when the cover shows, when a scene loads
 * behind it and when it lifts, and also the cover's caption, the score reset on a reload and the
 * wait while game time stands still. Timeline.Record takes the times, in game seconds from a given
 * start, and the schedule tests compare them with a tolerance of a few frames. MenuFruit and
 * SwipeAcross let tests start a fade as a player does, by slicing a fruit in the menu.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public class FaderTests
{
    /// <summary>
    /// The unit of tolerance: a step may land up to two or three of these after its due time, but
    /// not before it.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheStartSceneShowsTwoSecondsThenTheMainMenuLoadsBehindTheCover()
    {
        var host = GameHost.Create().Load(0);
        var timeline = Timeline.Record(host, 5f);

        // The fader starts on the scene's first frames, so each step lands a frame or two late.
        Assert.InRange(timeline.CoveredAt, 2f, 2f + (3 * Frame));
        Assert.InRange(timeline.LoadedAt, 3f, 3f + (3 * Frame));
        Assert.InRange(timeline.UncoveredAt, 4f, 4f + (3 * Frame));
        Assert.Equal(GameBuildList.MainMenuScene, host.World.Scenes.ActiveName);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);

        // One fader and one cover, both kept across the load.
        Assert.Single(host.World.FindObjectsOfType<ScreenFaderSingleton>());
        Assert.Single(host.World.FindObjectsOfType<FaderReferenceSetup>());
        Assert.Same(FaderReferenceSetup.Of(host.World)!.faderRawImage, host.Fader().screenFadeTexture);
        Assert.Equal("(singleton) ScreenFaderSingleton", host.Fader().Name);

        // An advert card that opens a scene holds game time, so it must show over the cover, not wait behind it.
        var cover = FaderReferenceSetup.Of(host.World)!.parentCanvas!.GetComponent<Canvas>()!;
        // Strictly between the two: above the popups' fallback order and below the advert card's.
        Assert.InRange(cover.SortOrder, PopupOpener.FallbackSortOrder + 1, AdCardLayout.SortOrder - 1);
    }

    /// <summary>
    /// Times are in seconds from the call. FadeAndReloadLevel in scene 3, for example, covers at
    /// once, loads at 1.25, is in scene 3 again and lifts at 1.75. Where an operation has a second
    /// row with no load time, it is called in a scene that leaves it nothing to load, and the cover
    /// still comes and lifts on time.
    /// </summary>
    public static TheoryData<string, int, float, float?, int, float?> Operations => new()
    {
        // operation, scene it is called in, covered at, loaded at (null: nothing loads), scene after, uncovered at (null: stays covered)
        { nameof(ScreenFaderSingleton.FadeAndLoadLevel), 1, 2f, 3f, 2, 4f },
        { nameof(ScreenFaderSingleton.FadeAndLoadLevelFaster), 1, 0f, 1f, 2, 3f },
        { nameof(ScreenFaderSingleton.FadeAndLoadSpecificLevel), 1, 1f, 2.2f, 3, 2.75f },
        { nameof(ScreenFaderSingleton.FadeAndLoadSpecificLevelFaster), 1, 0f, 1f, 3, 2f },
        { nameof(ScreenFaderSingleton.FadeAndReloadLevel), 3, 0f, 1.25f, 3, 1.75f },
        { nameof(ScreenFaderSingleton.FadeAndLoadPreviousLevel), 2, 0f, 1.25f, 1, 2.25f },
        { nameof(ScreenFaderSingleton.FadeAndLoadPreviousLevel), 4, 0f, null, 4, 2.25f },
        { nameof(ScreenFaderSingleton.FadeAndGoBack), 2, 0f, 1.25f, 1, 2f },
        { nameof(ScreenFaderSingleton.FadeAndGoBack), 1, 0f, null, 1, 2f },
        { nameof(ScreenFaderSingleton.FadeAndLoadMainMenu), 4, 0f, 1f, 1, 3f },
        { nameof(ScreenFaderSingleton.FadeAndLoadMainMenu), 1, 0f, null, 1, 3f },
        { nameof(ScreenFaderSingleton.FadeAndQuitApplication), 3, 0f, null, 3, null },
        { nameof(ScreenFaderSingleton.DelayedFadeOut), 2, 1.1f, null, 2, null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationCoversLoadsAndUncoversOnItsSchedule(string operation, int scene, float coverAt, float? loadAt, int after, float? uncoverAt)
    {
        var host = GameHost.Scene(scene);
        host.Step(3);
        var fader = host.Fader();
        // Taken before the call, so that the schedule is measured from the call itself.
        var start = host.World.Time.GameTime;
        switch (operation)
        {
            case nameof(ScreenFaderSingleton.FadeAndLoadSpecificLevel):
                fader.FadeAndLoadSpecificLevel(3);
                break;
            case nameof(ScreenFaderSingleton.FadeAndLoadSpecificLevelFaster):
                fader.FadeAndLoadSpecificLevelFaster(3);
                break;
            default:
                // The empty type list picks the overload without parameters. A row naming a method
                // that has none fails here with a null reference, so an operation that needs a
                // scene index must get its own case above.
                typeof(ScreenFaderSingleton).GetMethod(operation, Type.EmptyTypes)!.Invoke(fader, null);
                break;
        }

        // Nothing happens inside the call, not even a step due at once.
        Assert.False(fader.IsCovering);
        var timeline = Timeline.Record(host, 4f, start);

        Assert.InRange(timeline.CoveredAt, coverAt, coverAt + (2 * Frame));
        if (loadAt is { } load)
        {
            Assert.InRange(timeline.LoadedAt, load, load + (2 * Frame));
        }
        else
        {
            // NaN is the mark for "never happened". Assert.Equal can compare it because it goes by
            // Equals, under which NaN equals NaN; the == operator would say false.
            Assert.Equal(float.NaN, timeline.LoadedAt);
        }

        // Checked apart from the load time, since a reload counts as a load but leaves the index
        // as it was.
        Assert.Equal(after, host.World.Scenes.ActiveIndex);
        if (uncoverAt is { } uncover)
        {
            Assert.InRange(timeline.UncoveredAt, uncover, uncover + (2 * Frame));
        }
        else
        {
            Assert.True(fader.IsCovering);
        }
    }

    [Theory]
    [InlineData(0, "", "MAIN MENU")]
    [InlineData(1, "ARCADE", "ARCADE")]
    [InlineData(1, "", "CLASSIC")]
    [InlineData(4, nameof(ScreenFaderSingleton.FadeAndReloadLevel), "RELAX")]
    [InlineData(3, nameof(ScreenFaderSingleton.FadeAndLoadMainMenu), "MAIN MENU")]
    public void TheCoverShowsTheChosenBackgroundAndTheNameOfTheSceneOnTheWay(int scene, string how, string title)
    {
        var host = GameHost.Create(seedStore: s => s.SetInt(Tags.BackgroundKey, 2)).Load(scene);
        host.Step(3);
        var chosen = DojoBackdrop.Of(host.World).Material.MainTexture;
        Assert.Same(BackgroundArt.Of(2), chosen);
        // The parameter holds a fruit's label, a fader method's name or nothing. Nothing in scene
        // 1 means loading the next scene, hence CLASSIC; nothing in scene 0 means no call at all,
        // because the start scene fades by itself.
        if (how == "ARCADE")
        {
            SwipeAcross(host, MenuFruit(host, how).Transform.Position);
        }
        else if (how.Length > 0)
        {
            typeof(ScreenFaderSingleton).GetMethod(how, Type.EmptyTypes)!.Invoke(host.Fader(), null);
        }
        else if (scene == 1)
        {
            host.Fader().FadeAndLoadLevel();
        }

        var caption = FaderReferenceSetup.Of(host.World)!.GetComponent<FaderCaption>()!;
        // The limit of 300 steps keeps a fade that never comes from hanging the test; the
        // assertion after the loop then fails.
        for (var i = 0; i < 300 && !host.Fader().IsCovering; i++)
        {
            host.Step();
        }

        Assert.True(host.Fader().IsCovering);
        // The same texture object as the backdrop's, not just a similar picture.
        Assert.Same(chosen, caption.cover!.Texture);
        Assert.Equal(title, caption.Title);
        Assert.Equal(1f, caption.title!.DrawColor.A);

        // Gone with the cover.
        for (var i = 0; i < 300 && host.Fader().IsCovering; i++)
        {
            host.Step();
        }

        Assert.Equal(0f, caption.title.DrawColor.A);
        Assert.Equal(0f, caption.shade!.DrawColor.A);
    }

    [Fact]
    public void ReloadingZeroesTheModeScoresBeforeTheSceneGoesAndKeepsBestAndExperience()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        host.Variables().ArcadeModeScore = 31;
        host.Variables().ClassicModeScore = 4;
        host.Variables().ArcadeModeHighestScore = 50;
        host.Variables().Experience = 700;
        // The count, not the scene index, tells whether the reload has happened, as the index is
        // the same before and after.
        var loads = host.World.Scenes.LoadCount;

        host.Fader().FadeAndReloadLevel();
        // The load is due at 1.25 s. At 1.1 s the score still stands at 31, at 1.2 s both scores
        // are 0 with no load yet, and at 1.4 s the scene has loaded. Changing the reload's delays
        // means changing these steps too.
        host.StepSeconds(1.1f);
        Assert.Equal(31, host.Variables().ArcadeModeScore);
        host.StepSeconds(0.1f);
        Assert.Equal(0, host.Variables().ArcadeModeScore);
        Assert.Equal(0, host.Variables().ClassicModeScore);
        Assert.Equal(loads, host.World.Scenes.LoadCount);
        host.StepSeconds(0.2f);

        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(50, host.Variables().ArcadeModeHighestScore);
        Assert.Equal(700, host.Variables().Experience);
    }

    [Fact]
    public void WithGameTimeStoppedAFadeWaitsAndTheFaderOutlivesTheScenesItLoads()
    {
        var host = GameHost.Scene(1);
        host.Step(3);
        var fader = host.Fader();
        host.World.Time.TimeScale = 0f;
        fader.FadeAndLoadSpecificLevel(GameHost.Relax);
        // Far longer than this fade needs at normal speed, where it covers at 1 s and loads at 2.2
        // s, so only the stopped clock can be holding it.
        host.StepSeconds(4f);
        Assert.False(fader.IsCovering);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);

        host.World.Time.TimeScale = 1f;
        // The fade was kept, not dropped: it runs from here without a second call, and 3 s take it
        // past its load.
        host.StepSeconds(3f);
        Assert.Equal(GameHost.Relax, host.World.Scenes.ActiveIndex);
        Assert.Same(fader, host.Fader());
        Assert.False(fader.IsDestroyed);
    }

    [Fact]
    public void SlicingTheArcadeFruitLoadsArcadeAndSwitchesTheOtherMenuFruitOff()
    {
        var host = GameHost.Scene(1);
        host.Step(3);
        var fruit = MenuFruit(host, "ARCADE");
        var others = host.World.FindAllWithTag(Tags.fruitTag).Where(f => f != fruit.SceneObject).ToList();
        Assert.Equal(2, others.Count);

        SwipeAcross(host, fruit.Transform.Position);

        // The colliders go off on every fruit, the sliced one included, so no second choice can be
        // cut during the fade. The renderers tell them apart: all off on the sliced fruit, at
        // least one still on for each of the others.
        Assert.All(host.World.FindAllWithTag(Tags.fruitTag), f => Assert.False(f.GetComponent<CapsuleCollider>()!.Enabled));
        Assert.All(fruit.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.All(others, f => Assert.Contains(f.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled));
        // Slicing only starts the fade; the menu is still the active scene until the load comes.
        Assert.Equal(1, host.World.Scenes.ActiveIndex);

        host.StepSeconds(2.5f);
        Assert.Equal(GameHost.Arcade, host.World.Scenes.ActiveIndex);
        Assert.Equal(GameModes.Arcade, host.Controller().gameModes);
    }

    internal static DestroyFruit MenuFruit(HeadlessHost host, string label)
    {
        // Goes from label to scene index to the fruit that opens that scene. Single throws on none
        // or several, so labels and target scenes must each be unique among the menu's choices.
        var choice = MainMenuBuilder.Choices.Single(c => c.Label == label);
        return host.World.FindObjectsOfType<DestroyFruit>().Single(d => d.sceneToLoadIfNot == choice.SceneIndex);
    }

    /// <summary>A short drag straight through a world point, as a hand would slice it.</summary>
    internal static void SwipeAcross(HeadlessHost host, Vector3 at)
    {
        var cam = Camera.Main(host.World)!;
        Vector2 Screen(Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        var input = host.UseScriptedInput();
        input.Press(Screen(at + new Vector3(-12f, 4f, 0f)));
        for (var i = 1; i <= 6; i++)
        {
            // The offsets run from (-12, 4) to (12, -3.8) in six moves of 4 across and 1.3 down.
            // The third is at (0, 0.1), so the stroke passes almost exactly through the point.
            input.MoveTo(Screen(at + new Vector3(-12f + (4f * i), 4f - (1.3f * i), 0f)));
        }

        input.Release();
        host.PlayInput();
        host.Step(2);
    }

    /// <summary>When, counted from a start, the cover first showed, the scene first changed and the cover lifted again.</summary>
    private sealed class Timeline
    {
        /// <summary>
        /// Each time stays NaN until its event is first seen, and later repeats do not change it.
        /// </summary>
        public float CoveredAt { get; private set; } = float.NaN;

        public float LoadedAt { get; private set; } = float.NaN;

        public float UncoveredAt { get; private set; } = float.NaN;

        /// <summary>
        /// Steps the host itself, for the given seconds rounded up to whole frames, and looks after
        /// each step, so an event is dated by the frame that shows it. Without a start to count
        /// from, it uses the game time at the call.
        /// </summary>
        public static Timeline Record(HeadlessHost host, float seconds, double? from = null)
        {
            var start = from ?? host.World.Time.GameTime;
            var loads = host.World.Scenes.LoadCount;
            var t = new Timeline();
            var frames = (int)MathF.Ceiling(seconds / host.FrameDelta);
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                var now = (float)(host.World.Time.GameTime - start);
                // A world that has no fader yet counts as not covered.
                var covered = ScreenFaderSingleton.Of(host.World) is { IsCovering: true };
                if (covered && float.IsNaN(t.CoveredAt))
                {
                    t.CoveredAt = now;
                }

                // A lift counts only once the cover has been seen; otherwise the first clear frame
                // would be taken for one.
                if (!covered && !float.IsNaN(t.CoveredAt) && float.IsNaN(t.UncoveredAt))
                {
                    t.UncoveredAt = now;
                }

                if (host.World.Scenes.LoadCount != loads && float.IsNaN(t.LoadedAt))
                {
                    t.LoadedAt = now;
                }
            }

            return t;
        }
    }
}
