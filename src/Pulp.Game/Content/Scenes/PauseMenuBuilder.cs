/*
 * Builds the pause interface of a scene as one tree of objects and wires its buttons to the
 * components that act on them; the work is done once, at build time. AddTo leads: it makes the
 * root with its click source, the canvas and the SettingsAndPauseMenu, then the pause button,
 * tint, panel, music and popup, and last an extra for a demo, a replay or an autoplay run.
 * BuildPanel fills the panel's RowStack from top to bottom through small helpers for switches,
 * volumes and captions. The click source is handed down to the helpers, and the menu's fields are
 * filled along the way, so later steps rely on earlier ones having run.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game;

/// <summary>
/// The settings and pause panel of a game scene with its pause button, tint, music and switches,
/// and the simple pause popup. The panel's pieces are laid out in reference units (1920×1080).
/// </summary>
internal static class PauseMenuBuilder
{
    public const string RootName = "PauseAndSettings";
    public const string CanvasName = "Pause_SettingsMenuCanvas";
    public const string PauseButtonName = "PauseButton";
    public const string PanelName = "SettingsPanel";

    /// <summary>Progress a second: the panel is in within about 0.4 s, quick enough not to keep anyone waiting.</summary>
    public const float SlideSpeed = 2.5f;

    private const float SmallLabelSize = 28f;
    /// <summary>
    /// Distance between the centres of neighbouring small buttons. At 204 wide they stand 8 apart,
    /// and five of them span 4 × 212 + 204 = 1052, inside the panel's 1100.
    /// </summary>
    private const float SmallStep = 212f;
    private const float RowWidth = 1000f;
    /// <summary>
    /// Score and best sit this far left and right of the middle. Their boxes are 300 wide, so the
    /// inner edges fall at ±150, just where the 300-wide "NEW BEST!" box between them ends.
    /// </summary>
    private const float ResultsX = 300f;
    /// <summary>
    /// Half the distance between the two columns. With rows 500 wide, a column runs from 12 to 512,
    /// which leaves a gap of 24 in the middle and 38 to the panel's edge at 550.
    /// </summary>
    private const float RowX = 262f;

    /// <summary>
    /// Shared by the switches and the volume rows, so both columns line up; the rows that hold them
    /// are made 10 units higher.
    /// </summary>
    private static readonly Vector2 RowSize = new(500f, 76f);

    public static readonly Vector2 PanelSize = new(1100f, 1010f);

    /// <summary>
    /// Builds everything under a new root and returns the menu component that runs it. Each call
    /// makes another full set, so a world wants one call; only the event system is reused when the
    /// world has one.
    /// </summary>
    public static SettingsAndPauseMenu AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (EventSystem.For(world) is null)
        {
            world.CreateObject("EventSystem").AddComponent<EventSystem>();
        }

        // The root's own source is the clicks; the music is the second source under it.
        var root = world.CreateObject(RootName);
        // Has no clip of its own: WithClick plays the click through it as a one-shot, and "NEW
        // BEST!" borrows it too.
        var clicks = root.AddComponent<AudioSource>();
        clicks.PlayOnAwake = false;
        clicks.Volume = 0.6f;

        var canvas = UiKit.Canvas(world, CanvasName, 50);
        // Keeps the canvas's local values as they are and reads them relative to the root, instead
        // of recalculating them to hold its place in the world.
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        var menu = canvas.SceneObject.AddComponent<SettingsAndPauseMenu>();
        menu.ignoreGameTime = true;
        menu.useScreenSizeCalculations = true;
        menu.moveSpeed = SlideSpeed;

        // A quick start and a small overshoot before it settles.
        menu.slideCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.4f), new Keyframe(0.75f, 1.04f), new Keyframe(1f, 1f));

        var c = canvas.Transform;
        // The label is empty because the pause sign is drawn by the two bars below.
        var pause = UiKit.Button(c, PauseButtonName, UiKit.TopRight, new Vector2(-72f, -72f), new Vector2(96f, 96f), "", MenuLook.QuietButtonColor, 46f);
        foreach (var x in (ReadOnlySpan<float>)[-13f, 13f])
        {
            // Each bar is 16 wide and centred 13 from the middle, so they cover -21 to -5 and 5 to
            // 21, with a gap of 10.
            var bar = UiKit.Element(pause.Transform, "Bar", UiKit.Centre, UiKit.Centre, new Vector2(x, 0f), new Vector2(16f, 46f));
            UiKit.Picture(bar, UiKit.Rounded(new Vector2(16f, 46f)), Color.White).PreserveAspect = false;
        }

        // The same call as the panel's RESUME button makes, so one method of the menu serves both
        // ways.
        Clicked(pause, clicks, menu.CallPauseAndMenu);
        menu.pauseButton = pause.SceneObject;

        var tint = UiKit.Stretched(c, "Tint");
        // As a raycast target the tint takes the pointer itself, so a press beside the panel does
        // not reach what lies behind it. It starts switched off, and the menu keeps the object.
        UiKit.Picture(tint, null, new Color(0f, 0f, 0f, 0.62f)).RaycastTarget = true;
        tint.SceneObject.SetActive(false);
        menu.tintedColorBG = tint.SceneObject;

        // Starts out of sight: with its centre at -2000 and a half height of 505, its top edge is
        // at -1495, while the reference canvas ends at -540.
        var panel = UiKit.Element(c, PanelName, UiKit.Centre, UiKit.Centre, new Vector2(0f, -2000f), PanelSize);
        var backdrop = UiKit.Picture(panel, UiKit.Rounded(PanelSize), MenuLook.PanelColor);
        backdrop.PreserveAspect = false;
        menu.pauseMenu = panel.SceneObject;
        // The rows hang on a child of their own, so the stack lays out only rows and the backdrop
        // stays apart on the panel.
        var content = UiKit.Element(panel.Transform, "Content", UiKit.Centre, UiKit.Centre, Vector2.Zero, PanelSize);
        var rows = content.SceneObject.AddComponent<RowStack>();

        // Ten rows: kept close, so the panel stays as large as the window allows.
        rows.Spacing = 16f;
        rows.Padding = 40f;
        // Has to run before PanelFit is filled in: it sets menu.resumeButton and
        // menu.saveReplayButton, which are read below through "?.". Run later, those two would
        // quietly become null in PanelFit.
        var (restart, mainMenu) = BuildPanel(rows, menu, clicks);
        panel.SceneObject.AddComponent<ScaleToFit>();
        var fit = panel.SceneObject.AddComponent<PanelFit>();
        fit.panel = panel;
        fit.backdrop = backdrop;
        fit.rows = rows;
        fit.resume = menu.resumeButton?.GetComponent<RectTransform>();
        fit.restart = restart.SceneObject.GetComponent<RectTransform>();
        fit.mainMenu = mainMenu.SceneObject.GetComponent<RectTransform>();
        fit.saveReplay = menu.saveReplayButton?.GetComponent<RectTransform>();
        fit.width = PanelSize.X;
        menu.panelFit = fit;
        ScreenTexts.Of(world).Add(panel, ScreenTextRole.Fixed);

        // The keyboard's while the panel is in; Escape stays the panel's own.
        FocusParts.Scope(panel.SceneObject, FocusPriorities.Panel).isOpen = () => menu.readyToMove && menu.step > 0f;

        var music = root.CreateChild("Music");
        music.Tag = Tags.GameMusicAudio;
        // A source apart from the clicks, so that music has its own volume, looping and audio
        // group.
        var source = music.AddComponent<AudioSource>();
        source.Clip = MenuSounds.Shared.Music;
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = SettingsAndPauseMenu.MusicVolume;
        source.Group = AudioGroup.Music;

        BuildPopup(c, clicks);
        root.AddComponent<FocusPause>();
        // At most one of the three extras is built, and the order decides: a demo wins over a
        // replay, and a replay over autoplay. An ordinary round gets none, and a world without a
        // RunControl service simply fails the last test.
        if (AttractMode.DemoIsOn(world))
        {
            BuildDemo(world, c);
        }
        else if (ReplayViewer.Of(world) is { } viewer)
        {
            viewer.Attach(world.CreateObject("ReplayOverlay").AddComponent<ReplayOverlay>());
        }
        else if (world.Services.Get<RunControl>() is { Autoplay: true })
        {
            var bot = world.CreateObject("PanelBot").AddComponent<PanelBot>();
            // The bot presses the panel's real buttons, which is why BuildPanel returns these two.
            bot.restartButton = restart;
            bot.mainMenuButton = mainMenu;
        }

        return menu;
    }

    /// <summary>"DEMO" across the top while the bot shows a round, and how to take over.</summary>
    private static void BuildDemo(World world, Transform canvas)
    {
        var demo = world.CreateObject("DemoRound").AddComponent<DemoRound>();
        // Anchored to the middle of the top edge, 40 units down, so it follows the edge when the
        // window's shape changes; the hint below does the same at the bottom edge.
        var label = UiKit.Element(canvas, "DemoLabel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 130f));
        demo.label = UiKit.Label(label, "DEMO", 110f, TextAnchor.MiddleCenter, MenuLook.TitleColor);

        // In a narrow window there is no room between the score and the clock: the word moves down off them.
        ScreenTexts.Of(world).Add(label, ScreenTextRole.Floating);
        var hint = UiKit.Element(canvas, "DemoHint", UiKit.Bottom, UiKit.Bottom, new Vector2(0f, 40f), new Vector2(880f, 70f));
        UiKit.Label(hint, "MOVE THE MOUSE OR PRESS ANY KEY TO PLAY", 44f, TextAnchor.MiddleCenter);
    }

    /// <summary>A new row at the bottom of the panel, as wide as the panel's content; its items sit at y = 0.</summary>
    public static Transform Row(RowStack rows, string name, float height) =>
        AddRow(rows, UiKit.Element(rows.Transform, name, UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(RowWidth, height)));

    /// <summary>
    /// The order of these calls is the order of the rows in the stack. The row must already be a
    /// child of the stack's transform; this only registers it. Title and results come here directly
    /// because their callers still need the RectTransform, which Row does not return.
    /// </summary>
    private static Transform AddRow(RowStack rows, RectTransform row)
    {
        rows.Add(row);
        return row.Transform;
    }

    /// <summary>
    /// Adds the panel's rows from top to bottom and stores in the menu the parts it works with
    /// later. Restart and main menu are returned instead, for PanelFit and the bot.
    /// </summary>
    private static (Button Restart, Button MainMenu) BuildPanel(RowStack rows, SettingsAndPauseMenu menu, AudioSource clicks)
    {
        var title = UiKit.Element(rows.Transform, "Title", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(RowWidth, 130f));
        AddRow(rows, title);
        menu.titleText = UiKit.Label(title, "PAUSED", 110f, TextAnchor.MiddleCenter, MenuLook.TitleColor);

        // The row is 190 high, so it reaches 95 up and down. The captions end at 60 + 30 = 90, and
        // the numbers, 92 × 1.3 or about 120 high around -10, end near -70.
        var results = UiKit.Element(rows.Transform, "Results", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(RowWidth, 190f));
        AddRow(rows, results);
        menu.resultsRoot = results.SceneObject;
        // The scores stand far enough apart that "NEW BEST!" between them never touches them, even at the top of its pop.
        Caption(results.Transform, "ScoreLabel", "SCORE", new Vector2(-ResultsX, 60f));
        menu.roundScoreText = Number(results.Transform, "RoundScore", new Vector2(-ResultsX, -10f), 92f, new Color(1f, 0.93f, 0.55f));
        Caption(results.Transform, "BestLabel", "BEST", new Vector2(ResultsX, 60f));
        menu.roundBestText = Number(results.Transform, "RoundBest", new Vector2(ResultsX, -10f), 92f, Color.White);
        var newBest = UiKit.Element(results.Transform, "NewBest", UiKit.Centre, UiKit.Centre, new Vector2(0f, -10f), new Vector2(300f, 80f));
        UiKit.Label(newBest, "NEW BEST!", 48f, TextAnchor.MiddleCenter, new Color(1f, 0.82f, 0.2f));
        newBest.SceneObject.AddComponent<NewBestCelebration>().sound = clicks;
        // Hidden only after its component is in place; the menu gets the object so that it can be
        // shown for a new best.
        newBest.SceneObject.SetActive(false);
        menu.newBestRoot = newBest.SceneObject;

        var progress = Row(rows, "Progress", 66f);
        Caption(progress, "LevelLabel", "LEVEL", new Vector2(-330f, 0f));
        var level = Number(progress, "LevelValue", new Vector2(-170f, 0f), 52f, Color.White);
        // The level and experience values are not stored in the menu; a tag marks each instead.
        // Code that looks them up by tag loses them if the tag is dropped or moved to another
        // object.
        level.SceneObject.Tag = Tags.playerMenuLevelText;
        Caption(progress, "ExperienceLabel", "EXPERIENCE", new Vector2(140f, 0f));
        var experience = Number(progress, "ExperienceValue", new Vector2(360f, 0f), 52f, Color.White);
        experience.SceneObject.Tag = Tags.playerMenuScoreText;
        LevelBar(Row(rows, "LevelBarRow", 44f));

        var bigRow = Row(rows, "BigButtons", 110f);
        // Three of these at steps of 350 stand 30 apart and span 1020 units.
        var big = new Vector2(320f, 110f);
        var resume = UiKit.Button(bigRow, "ResumeButton", UiKit.Centre, new Vector2(-350f, 0f), big, "RESUME", MenuLook.ButtonColor, 46f);
        Clicked(resume, clicks, menu.CallPauseAndMenu);
        menu.resumeButton = resume.SceneObject;
        var restart = UiKit.Button(bigRow, "RestartButton", UiKit.Centre, Vector2.Zero, big, "RESTART", MenuLook.ButtonColor, 46f);
        Clicked(restart, clicks, menu.FaderReloadLevel);
        var mainMenu = UiKit.Button(bigRow, "MainMenuButton", UiKit.Centre, new Vector2(350f, 0f), big, "MAIN MENU", MenuLook.ButtonColor, 46f);
        Clicked(mainMenu, clicks, menu.FaderLoadMainMenu);
        // A fourth button in the same row and of the same size. PanelFit is later given all four.
        menu.saveReplayButton = SaveReplayButton.AddTo(bigRow, big, clicks);

        // Five in a row, sized so the longest of them, LEADERBOARD, keeps some room at either end.
        var small = new Vector2(204f, 84f);
        var smallRow = Row(rows, "SmallButtons", small.Y);
        Clicked(UiKit.Button(smallRow, "PanelRateButton", UiKit.Centre, new Vector2(-2f * SmallStep, 0f), small, "RATE", MenuLook.QuietButtonColor, SmallLabelSize), clicks, menu.FaderExitApplication);
        Clicked(UiKit.Button(smallRow, "MoreGamesButton", UiKit.Centre, new Vector2(-SmallStep, 0f), small, "MORE GAMES", MenuLook.QuietButtonColor, SmallLabelSize), clicks, menu.ClickMoreGame);
        Clicked(UiKit.Button(smallRow, "ShareButton", UiKit.Centre, Vector2.Zero, small, "SHARE", MenuLook.QuietButtonColor, SmallLabelSize), clicks, menu.ClickShareFace);
        Clicked(UiKit.Button(smallRow, "LeaderboardButton", UiKit.Centre, new Vector2(SmallStep, 0f), small, "LEADERBOARD", MenuLook.QuietButtonColor, SmallLabelSize), clicks, menu.ClickGamecenter);
        // The question is looked up at the moment of the press, not while building, so it may be
        // created after the panel. With none in the world the press only clicks.
        Clicked(UiKit.Button(smallRow, "PanelQuitButton", UiKit.Centre, new Vector2(2f * SmallStep, 0f), small, FrontTexts.Quit, MenuLook.QuietButtonColor, SmallLabelSize), clicks, () => QuitQuestion.Of(rows.SceneObject.World)?.Ask());

        // Two columns of rows: sound, volumes, then motion and ads; the language below.
        var sound = Row(rows, "Sound", RowSize.Y + 10f);
        var musicSwitch = Switch(sound, "MusicSwitch", FrontTexts.Music, new Vector2(-RowX, 0f), FrontTexts.MutedByOption);
        Clicked(musicSwitch.Button, clicks, menu.MuteAudio);
        var effects = Switch(sound, "EffectsSwitch", FrontTexts.SoundEffects, new Vector2(RowX, 0f), FrontTexts.MutedByOption);
        // The pattern of the switches here: a component on the row's button holds the slider that
        // shows the state, and the press calls the component, not the slider.
        var effectsSwitch = effects.Button.SceneObject.AddComponent<EffectsSwitch>();
        effectsSwitch.slider = effects.Slider;
        Clicked(effects.Button, clicks, effectsSwitch.Toggle);
        var volumes = Row(rows, "Volumes", RowSize.Y + 10f);
        var musicVolume = Volume(volumes, "MusicVolume", FrontTexts.MusicVolume, new Vector2(-RowX, 0f), AudioGroup.Music);
        var effectsVolume = Volume(volumes, "EffectsVolume", FrontTexts.EffectsVolume, new Vector2(RowX, 0f), AudioGroup.Effects);
        // The mute option decides all four sound controls, so they are listed once, here. The
        // effects row below adds only its own note and lists nothing.
        Note(musicSwitch, true, musicSwitch.Button, effects.Button, musicVolume, effectsVolume);
        Note(effects, true);

        var switches = Row(rows, "Switches", RowSize.Y + 10f);
        var motion = Switch(switches, "ReducedMotionSwitch", "REDUCED MOTION", new Vector2(-RowX, 0f));
        var motionSwitch = motion.Button.SceneObject.AddComponent<ReducedMotionSwitch>();
        motionSwitch.slider = motion.Slider;
        Clicked(motion.Button, clicks, motionSwitch.Toggle);
        var noAds = Switch(switches, "NoAdsSwitch", "NO ADS", new Vector2(RowX, 0f), FrontTexts.AdsOffByOption);
        var noAdsSwitch = noAds.Button.SceneObject.AddComponent<NoAdsSwitch>();
        noAdsSwitch.slider = noAds.Slider;
        Clicked(noAds.Button, clicks, noAdsSwitch.Toggle);
        // False ties this note to the ads option instead of mute, and the only control it decides
        // is the switch itself.
        Note(noAds, false, noAds.Button);
        var last = Row(rows, "LanguageRow", RowSize.Y + 10f);
        LanguageRow(last, clicks, new Vector2(-RowX, 0f));
        var server = Switch(last, "ServerSwitch", "SERVER", new Vector2(RowX, 0f));
        var serverSwitch = server.Button.SceneObject.AddComponent<ServerSwitch>();
        serverSwitch.slider = server.Slider;
        // This switch receives the note's text directly, where the others leave theirs to an
        // OptionNote.
        serverSwitch.note = server.Note;
        Clicked(server.Button, clicks, serverSwitch.Edit);
        return (restart, mainMenu);
    }

    /// <summary>
    /// A second, simpler pause view run by its own Menu component. It shares the canvas and the
    /// click source with the panel, but none of the panel's fields.
    /// </summary>
    private static void BuildPopup(Transform canvas, AudioSource clicks)
    {
        var popup = UiKit.Stretched(canvas, "PausePopup");
        UiKit.Picture(popup, null, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = true;
        var size = new Vector2(640f, 560f);
        // The card reaches 280 up and down. The title's box ends at 245, and the buttons, 100 high
        // at steps of 120, stand 20 apart and end at -240.
        var card = UiKit.Element(popup.Transform, "Card", UiKit.Centre, UiKit.Centre, Vector2.Zero, size);
        UiKit.Picture(card, UiKit.Rounded(size), MenuLook.PanelColor).PreserveAspect = false;
        ScreenTexts.Of(canvas.SceneObject.World).Add(card, ScreenTextRole.Fixed);
        var title = UiKit.Element(card.Transform, "Title", UiKit.Centre, UiKit.Centre, new Vector2(0f, 190f), new Vector2(600f, 110f));
        UiKit.Label(title, "PAUSED", 84f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        // On the canvas, which stays active while the popup is hidden, so the P key is always heard.
        var menu = canvas.SceneObject.AddComponent<Menu>();
        var big = new Vector2(400f, 100f);
        // Only the click sound is attached here. The buttons are handed to Menu through its
        // fields, and no action is given to them in this method.
        menu.btResume = WithClick(UiKit.Button(card.Transform, "Resume", UiKit.Centre, new Vector2(0f, 50f), big, "RESUME", MenuLook.ButtonColor, 44f), clicks);
        menu.btRestart = WithClick(UiKit.Button(card.Transform, "Restart", UiKit.Centre, new Vector2(0f, -70f), big, "RESTART", MenuLook.ButtonColor, 44f), clicks);
        menu.btHome = WithClick(UiKit.Button(card.Transform, "Home", UiKit.Centre, new Vector2(0f, -190f), big, "HOME", MenuLook.ButtonColor, 44f), clicks);
        menu.popupPause = popup.SceneObject;
        // Must follow the line that sets btResume, since the button is passed by its value at this
        // moment.
        FocusParts.Scope(popup.SceneObject, FocusPriorities.PausePopup, menu.btResume);

        // The popup's own pause control is the P key; its button stays out of sight.
        var pause = UiKit.Button(canvas, "PopupPauseButton", UiKit.TopRight, new Vector2(-72f, -72f), new Vector2(96f, 96f), "P", MenuLook.QuietButtonColor, 40f);
        pause.SceneObject.SetActive(false);
        menu.btPause = pause;
        popup.SceneObject.SetActive(false);
    }

    /// <summary>A row that flips a setting: its caption, a switch showing the state, and a small line for a note, hidden.</summary>
    private static (Button Button, Slider Slider, Text Note) Switch(Transform panel, string name, string label, Vector2 at, string note = "")
    {
        var button = UiKit.Button(panel, name, UiKit.Centre, at, RowSize, "", MenuLook.QuietButtonColor, 34f);
        // Captions keep 30 units in from the row's rounded edge.
        var text = UiKit.Element(button.Transform, "Caption", UiKit.Centre, UiKit.Centre, new Vector2(-60f, 0f), new Vector2(320f, 60f));
        UiKit.Label(text, label, 32f, TextAnchor.MiddleLeft);
        // The caption's box ends at 100 and the track covers 120 to 230, so the text stays 20
        // clear of the switch. The knob of 44 in a track of 50 leaves 3 units above and below.
        var slider = Track(button.Transform, new Vector2(175f, 0f), new Vector2(110f, 50f), 44f);

        // The switch only shows the state; the row around it is what is clicked.
        slider.WholeNumbers = true;
        slider.Interactable = false;
        // Sets the starting position without raising the slider's change event, so building the
        // row does not count as a change of the setting.
        slider.SetValueWithoutNotify(0f);
        return (button, slider, NoteLine(button.Transform, note));
    }

    /// <summary>A row with a volume slider the player drags; the stored percent shows on it.</summary>
    private static Slider Volume(Transform panel, string name, string label, Vector2 at, AudioGroup group)
    {
        var row = UiKit.Element(panel, name, UiKit.Centre, UiKit.Centre, at, RowSize);
        UiKit.Picture(row, UiKit.Rounded(RowSize), MenuLook.QuietButtonColor).PreserveAspect = false;
        // The row reaches 38 up and down. The caption takes 0 to 32, and the knob, 30 high around
        // -17, takes -32 to -2, so they never overlap.
        var text = UiKit.Element(row.Transform, "Caption", UiKit.Centre, UiKit.Centre, new Vector2(0f, 16f), new Vector2(440f, 32f));
        UiKit.Label(text, label, 26f, TextAnchor.MiddleLeft);

        // The caption over the track, each as wide as the row: a long one-word name (MUSIKLAUTSTÄRKE) reads at full size.
        var slider = Track(row.Transform, new Vector2(0f, -17f), new Vector2(440f, 16f), 30f);
        // Track gives the same name to each slider it makes; this sets them apart, as in
        // "MusicVolumeSlider".
        slider.SceneObject.Name = name + "Slider";

        // Dragged by its track or its knob.
        slider.TargetGraphic!.RaycastTarget = true;
        slider.HandleRect!.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        var volume = row.SceneObject.AddComponent<VolumeSlider>();
        volume.slider = slider;
        volume.group = group;
        return slider;
    }

    /// <summary>A track with its fill and a round knob that stays inside it at either end.</summary>
    private static Slider Track(Transform row, Vector2 at, Vector2 trackSize, float knobSize)
    {
        var track = UiKit.Element(row, "Track", UiKit.Centre, UiKit.Centre, at, trackSize);
        var trackImage = UiKit.Picture(track, UiKit.Rounded(trackSize), new Color(0.12f, 0.07f, 0.05f));
        trackImage.PreserveAspect = false;
        var fill = UiKit.Element(track.Transform, "Fill", UiKit.Centre, UiKit.Centre, Vector2.Zero, Vector2.Zero);
        UiKit.Picture(fill, UiKit.Rounded(trackSize), MenuLook.ButtonColor).PreserveAspect = false;
        var knob = new Vector2(knobSize, knobSize);
        // The knob's centre travels the track's length less this inset, the larger of track height
        // and knob. For a switch that is 110 - 50 = 60, so the centre moves ±30 and the knob's
        // edge stops at 52 of 55. For a volume it is 440 - 30 = 410, and the knob's edge stops
        // exactly at the track's end, 220.
        var inset = MathF.Max(trackSize.Y, knobSize);
        var travel = UiKit.Element(track.Transform, "HandleArea", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(trackSize.X - inset, 0f));
        var handle = UiKit.Element(travel.Transform, "Handle", UiKit.Centre, UiKit.Centre, Vector2.Zero, knob);
        UiKit.Picture(handle, UiKit.Rounded(knob), Color.White).PreserveAspect = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = trackImage;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    /// <summary>A small line under a row's caption, for what a command-line option decides.</summary>
    private static Text NoteLine(Transform row, string note)
    {
        var rect = UiKit.Element(row, "Note", UiKit.Centre, UiKit.Centre, new Vector2(-60f, -26f), new Vector2(320f, 26f));
        var text = UiKit.Label(rect, note, 20f, TextAnchor.MiddleLeft, new Color(1f, 0.8f, 0.45f));
        // Made for every switch, even one without a note, so the caller always gets a text. It
        // stays hidden until a component switches its object on.
        rect.SceneObject.SetActive(false);
        return text;
    }

    /// <summary>The row's note shows, and the rows it decides stay as they are, while the option is given.</summary>
    private static void Note((Button Button, Slider Slider, Text Note) row, bool forMute, params Selectable[] decided)
    {
        // Sits on the row's button and not on the note, because the note's object starts inactive
        // and the component has to work while it is hidden.
        var note = row.Button.SceneObject.AddComponent<OptionNote>();
        note.note = row.Note.SceneObject;
        note.forMute = forMute;
        note.rows = decided;
    }

    /// <summary>How far this level's experience is to the next: a thin bar and "120 / 500 XP".</summary>
    private static void LevelBar(Transform panel)
    {
        var barSize = new Vector2(560f, 18f);
        // The bar covers -400 to 160 and the text's box starts at 180, so the two stay 20 apart.
        var bar = UiKit.Element(panel, "LevelBar", UiKit.Centre, UiKit.Centre, new Vector2(-120f, 0f), barSize);
        UiKit.Picture(bar, UiKit.Rounded(barSize), new Color(0.32f, 0.22f, 0.17f)).PreserveAspect = false;
        var fill = UiKit.Picture(UiKit.Stretched(bar.Transform, "Fill"), UiKit.Rounded(barSize), new Color(1f, 0.8f, 0.25f));
        fill.PreserveAspect = false;
        // A filled image shows only part of its picture, so a low value cuts the bar short without
        // squeezing its rounded shape.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var text = UiKit.Element(panel, "LevelProgressText", UiKit.Centre, UiKit.Centre, new Vector2(330f, 0f), new Vector2(300f, 44f));
        var progress = bar.SceneObject.AddComponent<LevelProgress>();
        progress.fill = fill;
        progress.label = UiKit.Label(text, string.Empty, 30f, TextAnchor.MiddleCenter, new Color(0.85f, 0.8f, 0.75f));
    }

    /// <summary>"LANGUAGE" and the language in use by its own name; a press moves to the next.</summary>
    private static void LanguageRow(Transform panel, AudioSource clicks, Vector2 at)
    {
        var size = new Vector2(500f, 90f);
        var button = UiKit.Button(panel, "LanguageSwitch", UiKit.Centre, at, size, "", MenuLook.QuietButtonColor, 34f);
        UiKit.Label(UiKit.Element(button.Transform, "Caption", UiKit.Centre, UiKit.Centre, new Vector2(-110f, 0f), new Vector2(220f, 80f)), "LANGUAGE", 30f, TextAnchor.MiddleLeft);
        // Starts blank; LanguageSwitch holds this text to write the language's name into it.
        var value = UiKit.Label(UiKit.Element(button.Transform, "Value", UiKit.Centre, UiKit.Centre, new Vector2(105f, 0f), new Vector2(220f, 80f)), string.Empty, 34f, TextAnchor.MiddleRight, MenuLook.TitleColor);
        var language = button.SceneObject.AddComponent<LanguageSwitch>();
        language.valueText = value;
        Clicked(button, clicks, language.Next);
    }

    private static void Caption(Transform parent, string name, string text, Vector2 at)
    {
        var rect = UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, at, new Vector2(300f, 60f));
        UiKit.Label(rect, text, 38f, TextAnchor.MiddleCenter, new Color(0.85f, 0.8f, 0.75f));
    }

    /// <summary>
    /// The box is 1.3 times the text size high, about 68 for a size of 52, and the "0" stands until
    /// a real value is written.
    /// </summary>
    private static Text Number(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var rect = UiKit.Element(parent, name, UiKit.Centre, UiKit.Centre, at, new Vector2(300f, size * 1.3f));
        return UiKit.Label(rect, "0", size, TextAnchor.MiddleCenter, color);
    }

    /// <summary>
    /// Adds two listeners, the sound first and the action second. Calling it twice for one button
    /// would add both again, so each button goes through here once.
    /// </summary>
    internal static void Clicked(Button button, AudioSource clicks, Action action)
    {
        WithClick(button, clicks);
        button.OnClick.AddListener(action);
    }

    /// <summary>
    /// Returns the same button, so that the call can be wrapped around its creation, as the popup
    /// does.
    /// </summary>
    private static Button WithClick(Button button, AudioSource clicks)
    {
        // The sound is fetched at each press. A one-shot lets quick presses overlap instead of
        // cutting each other off.
        button.OnClick.AddListener(() => clicks.PlayOneShot(MenuSounds.Shared.Click));
        return button;
    }
}
