/*
 * Assembles a playable round in an empty world, with the mode supplying the tuning numbers and the
 * choice of what the controller runs. Build creates the stage first, then the interface, whose Hud
 * record carries the canvas, texts, crosses and end panel to the effects and the controller. The
 * controller object holds the clock, the round logic and the launch scheduler together, and is
 * wired by plain field assignment. Launchers and pools are not passed along; they carry tags
 * instead. BuildCamera also serves the main menu, so a change to it shows there too.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Builds a game scene for one mode: camera, backdrop, launchers, pools, effect objects, the round
/// controller with its clock and scheduler, and the interface the controller writes to.
/// </summary>
internal static class GameSceneBuilder
{
    public const string ControllerName = "GameController";
    public const string FruitPoolsName = "FruitPools";
    public const string OtherPoolsName = "OtherPools";
    public const string GameOverPanelName = "GameOverPanel";
    public const string SlicerName = "Slicer";

    /// <summary>
    /// Binds the mode now and builds later: the returned delegate does nothing until it is called
    /// with a world, so the build list can hold one entry per mode without creating any scene.
    /// </summary>
    public static Action<World> For(GameMode mode) => world => Build(world, mode);

    /// <summary>
    /// The order matters where one step feeds another: the interface must exist before the effects,
    /// the onboarding line and the controller, which all take parts of the Hud.
    /// </summary>
    public static void Build(World world, GameMode mode)
    {
        world.Physics.Gravity = StageTuning.Gravity;
        BuildCamera(world);
        BuildBackground(world);
        BuildLaunchers(world);
        BuildPools(world);
        // Created bare, because the controller needs a reference to it; SlicingSetup.AddTo equips
        // the same object only after the controller has been built.
        var slicer = world.CreateObject(SlicerName);
        slicer.Tag = Tags.playerTag;
        var hud = BuildInterface(world);
        EffectSceneParts.AddTo(world, hud.Canvas);
        RoundStartBanner.AddTo(world, mode.Mode);
        OnboardingLines.AddClassicLine(world, hud.Canvas, mode.Mode);
        BuildController(world, mode, hud, slicer);
        SlicingSetup.AddTo(world, slicer);
        PauseMenuBuilder.AddTo(world);
        // Both links may be missing: without a popup manager or a rate popup the call is skipped
        // and the scene is built all the same.
        PopupManager.Of(world)?.ratePopup?.PrepareAhead();
        world.CreateObject("RoundStats").AddComponent<RoundStats>();
    }

    /// <summary>The game's orthographic camera, tagged as the main one.</summary>
    public static Camera BuildCamera(World world)
    {
        // The clip planes are distances from the camera, not world depths. Whatever should be
        // drawn must lie between 1 and 400 units in front of it, so a change to CameraDistance has
        // to be checked against the depths used for the backdrop and the effects.
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Tags.cameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, StageTuning.CameraDistance);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = StageTuning.CameraSize;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.08f, 0.05f, 0.03f);
        obj.AddComponent<StageViewFit>();
        return camera;
    }

    private static void BuildBackground(World world)
    {
        DojoBackdrop.Build(world);
        world.CreateObject("FaderCaller").AddComponent<FaderCaller>();
    }

    private static void BuildLaunchers(World world)
    {
        var bottom = world.CreateObject("BottomLaunchers");
        for (var i = 0; i < StageTuning.BottomCount; i++)
        {
            // Spreads the launchers evenly from -BottomSpread to +BottomSpread: i = 0 gives the
            // left end, i = BottomCount - 1 the right end. With five launchers the steps are -1,
            // -0.5, 0, 0.5 and 1 times the spread. BottomCount must be at least 2, since the
            // divisor is BottomCount - 1.
            var x = -StageTuning.BottomSpread + (2f * StageTuning.BottomSpread * i / (StageTuning.BottomCount - 1));

            // A positive turn about z leans towards -x, so a launcher on the left turns by a negative angle.
            var lean = x * StageTuning.BottomLeanPerUnit;
            Launcher(world, bottom.Transform, $"BottomLauncher{i}", Tags.bottomFruitLaunchers, new Vector3(x, StageTuning.BottomY, 0f), lean,
                StageTuning.BottomForceMin, StageTuning.BottomForceMax, StageTuning.BottomSideways);
        }

        // Left and right alternate, so a frenzy's side salvo comes from both sides in turn.
        var side = world.CreateObject("SideLaunchers");
        // Counts across both loops, so names stay unique: the first height gets SideLauncher0 on
        // the left and SideLauncher1 on the right, the next height 2 and 3.
        var n = 0;
        foreach (var y in StageTuning.SideHeights)
        {
            foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The same sign mirrors the position and the lean, so the two launchers at one
                // height are mirror images of each other.
                Launcher(world, side.Transform, $"SideLauncher{n++}", Tags.sideFruitLaunchers, new Vector3(sign * StageTuning.SideX, y, 0f), sign * StageTuning.SideLean,
                    StageTuning.SideForceMin, StageTuning.SideForceMax, StageTuning.SideSideways);
            }
        }
    }

    /// <summary>
    /// Takes the lean in degrees and converts it for the quaternion. The sideways value becomes a
    /// symmetric range, so 3 gives -3 to 3 and favours neither side.
    /// </summary>
    private static void Launcher(World world, Transform parent, string name, string tag, Vector3 position, float leanDegrees, float forceMin, float forceMax, float sideways)
    {
        var obj = world.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(leanDegrees));
        var launcher = obj.AddComponent<FruitLauncher>();
        launcher.forceMin = forceMin;
        launcher.forceMax = forceMax;
        launcher.minXValue = -sideways;
        launcher.maxXValue = sideways;
        launcher.cannonThud = EffectSounds.Shared.LaunchThud;
    }

    private static void BuildPools(World world)
    {
        var fruit = world.CreateObject(FruitPoolsName);
        fruit.Tag = Tags.FruitPools;
        // One pool per fruit kind, made from the enumeration, so a new kind gets its pool here
        // without further code, provided FruitTemplates.Of can supply its template.
        foreach (var kind in Enum.GetValues<FruitKind>())
        {
            Pool(world, fruit.Transform, $"{kind}Pool", FruitTemplates.Of(kind), StageTuning.FruitPerPool);
        }

        // The kind's value is its pool's index, so the order here is the enumeration's.
        var others = world.CreateObject(OtherPoolsName);
        others.Tag = Tags.OtherPools;
        // Enum.GetValues returns values in ascending order, so value and index agree only while
        // ObjectType runs from 0 without gaps. Values 0, 1 and 3 would put the last pool at index
        // 2.
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            Pool(world, others.Transform, $"{type}Pool", ProjectileTemplates.Of(type), StageTuning.OthersPerPool);
        }
    }

    /// <summary>
    /// Only configures the pool: the template, the amount and leave to grow are stored on the
    /// component, and no pooled object is created in this method.
    /// </summary>
    private static void Pool(World world, Transform parent, string name, Template template, int amount)
    {
        var pool = world.CreateObject(name, parent).AddComponent<ObjectPoolScript>();
        pool.pooledObject = template;
        pool.pooledAmount = amount;
        pool.willGrow = true;
    }

    /// <summary>
    /// Copies the mode's tuning and the Hud's parts into three components on one tagged object. The
    /// controller receives the score texts of all the modes, and its gameModes field tells it which
    /// mode this scene plays.
    /// </summary>
    private static void BuildController(World world, GameMode mode, Hud hud, SceneObject slicer)
    {
        var tuning = mode.Tuning;
        var obj = world.CreateObject(ControllerName);
        obj.Tag = Tags.gameControllerTag;

        var timer = obj.AddComponent<CountdownTimer>();
        timer.timeTextStartsFlashing = StageTuning.ClockFlashesAt;
        timer.timeBetweenTimerTextFlashes = StageTuning.ClockFlashPhase;
        timer.uiText = hud.Clock;
        timer.startColor = StageTuning.ClockColor;
        timer.flashingColor = StageTuning.ClockFlashColor;

        var controller = obj.AddComponent<GameController>();
        controller.gameModes = mode.Mode;
        controller.gameOverPanel = hud.GameOverPanel;
        controller.blueXClassicMode = hud.BlueMarkers;
        controller.redXClassicMode = hud.RedMarkers;
        controller.classicText = hud.Scores[(int)GameModes.Classic];
        controller.arcadeText = hud.Scores[(int)GameModes.Arcade];
        controller.relaxText = hud.Scores[(int)GameModes.Relax];
        controller.classicHighestText = hud.Bests[(int)GameModes.Classic];
        controller.arcadeHighestText = hud.Bests[(int)GameModes.Arcade];
        controller.relaxHighestText = hud.Bests[(int)GameModes.Relax];
        controller.slicerGO = slicer;
        controller.waitForMenuAtEnd = tuning.WaitForMenuAtEnd;

        var scheduler = obj.AddComponent<LauncherController>();
        scheduler.bottomLauncherSalvoAmount = tuning.FirstSalvo;
        scheduler.sideLauncherSalvoAmount = tuning.SideSalvo;
        scheduler.minWaitTime = tuning.MinWait;
        scheduler.maxWaitTime = tuning.MaxWait;
        scheduler.timeBetweenLaunches = tuning.TimeBetweenLaunches;
        scheduler.maximumSimultaneousFruitLaunches = tuning.MaxSalvo;
        scheduler.resetFruitLauncherAmount = tuning.ResetSalvo;
        scheduler.BombSalvoAmount = tuning.FirstBombSalvo;
        scheduler.maxBombSalvoAmt = tuning.MaxBombSalvo;
        scheduler.powerUpSalvoAmount = tuning.PowerUpSalvo;
        // One tuning number feeds all three banana kinds, so they cannot be tuned apart without
        // adding fields to the mode's tuning.
        scheduler.freezeBananaPowerUpCount = tuning.BananasPerSalvo;
        scheduler.frenzyBananaPowerUpCount = tuning.BananasPerSalvo;
        scheduler.twoTimesScoreBananaPowerUpCount = tuning.BananasPerSalvo;
    }

    /// <summary>
    /// Creates the whole interface on one canvas and returns the parts other steps need. The icon,
    /// the BEST label and the card stay out of the Hud because nothing else in this builder uses
    /// them.
    /// </summary>
    private static Hud BuildInterface(World world)
    {
        var canvas = UiKit.Canvas(world, "GameCanvas", 0).Transform;
        var icon = UiKit.Element(canvas, "PineappleIcon", UiKit.TopLeft, UiKit.TopLeft, new Vector2(28f, -24f), new Vector2(110f, 110f));
        icon.SceneObject.Tag = Tags.PineappleTweenIcon;
        UiKit.Picture(icon, StageArt.Pineapple, Color.White);

        // All six score texts exist in every scene; only this mode's pair is drawn.
        var scores = new Text[3];
        var bests = new Text[3];
        foreach (var m in Enum.GetValues<GameModes>())
        {
            var score = UiKit.Element(canvas, $"{m}ScoreText", UiKit.TopLeft, UiKit.TopLeft, new Vector2(150f, -22f), new Vector2(420f, 110f));
            scores[(int)m] = UiKit.Label(score, "0", 96f, TextAnchor.MiddleLeft, new Color(1f, 0.93f, 0.55f));
            ScreenTexts.Of(world).Add(score, ScreenTextRole.Fixed);
            // Starts where the score above ends: the score's top is at -22 and it is 110 high,
            // which gives -132. Move or resize one and the other must follow.
            var best = UiKit.Element(canvas, $"{m}BestText", UiKit.TopLeft, UiKit.TopLeft, new Vector2(150f, -132f), new Vector2(300f, 56f));
            bests[(int)m] = UiKit.Label(best, "0", 44f, TextAnchor.MiddleLeft);
            ScreenTexts.Of(world).Add(best, ScreenTextRole.Fixed);
        }

        var shown = canvas.SceneObject.AddComponent<ShowCutFruitUI>();
        shown.classicModeCutFruitText = [scores[(int)GameModes.Classic], bests[(int)GameModes.Classic]];
        shown.arcadeModeCutFruitText = [scores[(int)GameModes.Arcade], bests[(int)GameModes.Arcade]];
        shown.relaxModeCutFruitText = [scores[(int)GameModes.Relax], bests[(int)GameModes.Relax]];

        var bestLabel = UiKit.Element(canvas, "BestLabel", UiKit.TopLeft, UiKit.TopLeft, new Vector2(28f, -132f), new Vector2(110f, 56f));
        // Narrower than the gap to the number, so a long word (REKORD) shrinks before it touches it.
        UiKit.Label(bestLabel, "BEST", 40f, TextAnchor.MiddleLeft, new Color(0.85f, 0.85f, 0.85f));
        ScreenTexts.Of(world).Add(bestLabel, ScreenTextRole.Fixed);

        var clockRect = UiKit.Element(canvas, "TimerText", UiKit.TopRight, UiKit.TopRight, new Vector2(-150f, -24f), new Vector2(300f, 110f));
        // Starts empty; the text is handed to the countdown timer through the Hud.
        var clock = UiKit.Label(clockRect, "", 88f, TextAnchor.MiddleRight);

        // A toast or a combo text moves off the clock and the score.
        var texts = ScreenTexts.Of(world);
        texts.Add(clockRect, ScreenTextRole.Fixed);

        // Classic's three crosses: a blue one for each miss still allowed, a red one over it once it is made.
        var blue = new SceneObject[3];
        var red = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The crosses step right and grow: x is -400, -304, -208 and the side is 64, 76, 88.
            // Positions are measured to the right edge, so the gaps shrink to 20 and then 8 units;
            // a larger growth step would soon make them overlap.
            var at = new Vector2(-400f + (i * 96f), -30f);
            var size = new Vector2(64f + (i * 12f), 64f + (i * 12f));
            var b = UiKit.Element(canvas, $"BlueX{i}", UiKit.TopRight, UiKit.TopRight, at, size);
            UiKit.Picture(b, StageArt.Cross, new Color(0.3f, 0.6f, 1f));
            var r = UiKit.Element(canvas, $"RedX{i}", UiKit.TopRight, UiKit.TopRight, at, size);
            UiKit.Picture(r, StageArt.Cross, new Color(1f, 0.15f, 0.12f));
            // Both start hidden, and the controller gets them as two arrays in the same
            // left-to-right order, so index i names the same cross in each.
            b.SceneObject.SetActive(false);
            r.SceneObject.SetActive(false);
            blue[i] = b.SceneObject;
            red[i] = r.SceneObject;
        }

        // The dimming sheet is the parent of the card and its title, so switching this one object
        // shows or hides the whole end display.
        var panel = UiKit.Stretched(canvas, GameOverPanelName);
        UiKit.Picture(panel, null, new Color(0f, 0f, 0f, 0.45f));
        var card = UiKit.Element(panel.Transform, "Card", UiKit.Centre, UiKit.Centre, new Vector2(0f, 60f), new Vector2(900f, 260f));
        UiKit.Picture(card, StageArt.Panel, new Color(0.16f, 0.08f, 0.05f, 0.85f)).PreserveAspect = false;
        var title = UiKit.Element(card.Transform, "Title", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(880f, 220f));
        var banner = UiKit.Label(title, "GAME OVER", 140f, TextAnchor.MiddleCenter, new Color(1f, 0.35f, 0.25f));
        title.SceneObject.AddComponent<RoundEndBanner>().text = banner;
        ScreenTexts.Of(world).Add(card, ScreenTextRole.Fixed);

        return new Hud(canvas, scores, bests, clock, blue, red, panel.SceneObject);
    }

    /// <summary>
    /// Carries the interface from BuildInterface to the later build steps. Scores and Bests are
    /// indexed by (int)GameModes, the markers by position from the left.
    /// </summary>
    private sealed record Hud(Transform Canvas, Text[] Scores, Text[] Bests, Text Clock, SceneObject[] BlueMarkers, SceneObject[] RedMarkers, SceneObject GameOverPanel);
}
