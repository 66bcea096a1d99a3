using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The main menu: the title, three fruit in slowly turning rings that open their mode when sliced,
/// the background arrows and the leaderboard button, over the chosen background.
/// </summary>
internal static class MainMenuBuilder
{
    public const string SlicerName = "MenuSlicer";

    /// <summary>Where the menu fruit float before <see cref="MenuLayout"/> fits them to the window, and how much room each ring leaves around its fruit.</summary>
    public const float FruitY = -4f;
    public const float FruitSpacing = MenuLayout.Spacing;
    public const float RingMargin = 5f;

    /// <summary>One ring size for all three, fitted to the biggest fruit, so the row reads as one set.</summary>
    public const float RingRadius = MenuLayout.RingRadius;

    /// <summary>Degrees a second: slow enough to read as calm, fast enough to show it is alive.</summary>
    public const float RingTurn = 14f;

    public static readonly MenuChoice[] Choices =
    [
        new(GameModes.Classic, "CLASSIC", FruitKind.Watermelon, 2, new Color(0.45f, 0.85f, 0.35f)),
        new(GameModes.Arcade, "ARCADE", FruitKind.Orange, 3, new Color(1f, 0.55f, 0.15f)),
        new(GameModes.Relax, "RELAX", FruitKind.Kiwi, 4, new Color(0.35f, 0.75f, 1f)),
    ];

    public static void Build(World world)
    {
        world.Physics.Gravity = StageTuning.Gravity;
        GameSceneBuilder.BuildCamera(world);
        var background = DojoBackdrop.Build(world);
        var selector = background.AddComponent<SelectDojoBackground>();
        selector.bgToUse = BackgroundArt.All;
        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        world.CreateObject("FaderCaller").AddComponent<FaderCaller>();

        // Named "Canvas": the rate popup's fallback parent in a scene without the settings panel.
        var root = UiKit.Canvas(world, "Canvas", 0);
        var canvas = root.Transform;
        var layout = root.SceneObject.AddComponent<MenuLayout>();
        layout.canvas = root;
        layout.title = MenuLook.Title(canvas, new Vector2(0f, 380f), 220f).RectTransform;
        layout.fruit = new Transform[Choices.Length];
        layout.rings = new Transform[Choices.Length];
        layout.labels = new RectTransform[Choices.Length];
        for (var i = 0; i < Choices.Length; i++)
        {
            var x = (i - 1) * FruitSpacing;
            (layout.fruit[i], layout.rings[i], layout.labels[i]) = MenuFruit(world, canvas, Choices[i], new Vector3(x, FruitY, 0f));
        }

        BuildBackgroundArrows(world, canvas, layout);
        layout.leaderboard = BuildLeaderboardButton(world, canvas);
        layout.challenge = BuildChallengeButton(world, canvas);
        layout.quit = BuildQuitButton(world, canvas);
        layout.hint = OnboardingLines.AddMenuHint(world, canvas)?.SceneObject.GetComponent<Text>();
        FocusParts.Scope(canvas.SceneObject, FocusPriorities.Menu).isOpen = () => !AttractMode.DemoIsOn(world);

        var slicer = world.CreateObject(SlicerName);
        slicer.Tag = Tags.playerTag;
        SlicingSetup.AddBlade(world, slicer);

        var music = world.CreateObject("Music");
        music.Tag = Tags.GameMusicAudio;
        var source = music.AddComponent<AudioSource>();
        source.Clip = MenuSounds.Shared.Music;
        source.Loop = true;
        source.Volume = SettingsAndPauseMenu.MusicVolume;
        source.Mute = GameVariables.Of(world).mutedVolume == 1;
        source.Group = AudioGroup.Music;

        world.CreateObject("AttractMode").AddComponent<AttractMode>();
        if (world.Services.Get<RunControl>() is { Autoplay: true })
        {
            world.CreateObject("MenuBot").AddComponent<MenuBot>();
        }
    }

    private static (Transform Fruit, Transform Ring, RectTransform Label) MenuFruit(World world, Transform canvas, MenuChoice choice, Vector3 at)
    {
        var look = FruitArt.Of(choice.Fruit);
        var fruit = world.CreateObject($"Menu{look.Name}");
        fruit.Tag = Tags.fruitTag;
        fruit.Layer = GameLayers.Sliceable;
        fruit.Transform.Position = at;

        // The menu's cut turns every menu fruit's capsule off, so each one has a capsule.
        var half = MathF.Max(look.Radius, look.CapsuleLength / 2f);
        var capsule = fruit.AddComponent<CapsuleCollider>();
        capsule.Radius = look.Radius;
        capsule.Height = MathF.Max(look.CapsuleLength, 2f * look.Radius);
        capsule.Direction = look.CapsuleLength > 0f ? Axis.X : Axis.Y;
        ArtParts.AttachAll(fruit, look.Parts);
        CuttingParts.AttachToFruit(fruit, choice.Fruit, inGameScene: false, sceneToLoadIfNot: choice.SceneIndex);
        CuttingParts.WarmOne(world, choice.Fruit);
        fruit.AddComponent<RotateObject>().rotation = new Vector3(12f, 30f, 8f);

        var ring = BuildRing(world, at, MathF.Max(RingRadius, half + RingMargin), choice.Color);

        var labelAt = new Vector2(at.X, at.Y - RingRadius - MenuLayout.LabelDrop) * MenuLook.CanvasPerWorld;
        var label = UiKit.Element(canvas, $"{choice.Label}Label", UiKit.Centre, UiKit.Centre, labelAt, new Vector2(480f, 90f));
        UiKit.Label(label, choice.Label, 68f, TextAnchor.MiddleCenter, choice.Color);

        // The keyboard and a gamepad cut the fruit through its name; the blade cuts the fruit itself.
        var cut = fruit.GetComponent<DestroyFruit>();
        FocusParts.Pressable(label, () =>
        {
            if (capsule.Enabled)
            {
                cut?.CutFruit(new Cut(fruit.Transform.Position, Vector3.UnitY, 0, null));
            }
        });
        return (fruit.Transform, ring, label);
    }

    /// <summary>A ring of glowing dashes around the fruit, turning slowly in the screen's plane.</summary>
    private static Transform BuildRing(World world, Vector3 at, float radius, Color color)
    {
        const int Dashes = 12;
        const float DashDegrees = 20f;
        var ring = world.CreateObject("MenuRing");
        ring.Transform.Position = at + new Vector3(0f, 0f, 2f);
        ring.AddComponent<RotateObject>().rotation = new Vector3(0f, 0f, -RingTurn);

        Span<Vector3> path = stackalloc Vector3[7];
        Span<float> radii = stackalloc float[7];
        for (var i = 0; i < path.Length; i++)
        {
            var a = MeshTools.Deg(DashDegrees * i / (path.Length - 1));
            path[i] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f);
            var edge = MathF.Min(i, path.Length - 1 - i) / 3f;
            radii[i] = 0.45f + (0.35f * MathF.Min(1f, edge));
        }

        var dash = MeshFactory.Tube(path, radii, 10, "RingDash");
        var material = Material.CreateLit(color);
        for (var i = 0; i < Dashes; i++)
        {
            var d = ring.CreateChild($"Dash{i}");
            d.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(i * 360f / Dashes));
            var r = d.AddComponent<MeshRenderer>();
            r.Mesh = dash;
            r.SharedMaterial = material;
        }

        return ring.Transform;
    }

    private static void BuildBackgroundArrows(World world, Transform canvas, MenuLayout layout)
    {
        var obj = world.CreateObject("DojoSelector");
        var selector = obj.AddComponent<UIDojoSelector>();
        var previous = UiKit.Button(canvas, "PreviousBackground", UiKit.Bottom, new Vector2(-170f, 80f), new Vector2(110f, 90f), "<", MenuLook.QuietButtonColor, 60f);
        previous.OnClick.AddListener(selector.RunChangePrevious);
        var next = UiKit.Button(canvas, "NextBackground", UiKit.Bottom, new Vector2(170f, 80f), new Vector2(110f, 90f), ">", MenuLook.QuietButtonColor, 60f);
        next.OnClick.AddListener(selector.RunChangeNext);
        var caption = UiKit.Element(canvas, "BackgroundCaption", UiKit.Bottom, UiKit.Centre, new Vector2(0f, 80f), new Vector2(240f, 60f));
        layout.captionText = UiKit.Label(caption, "BACKGROUND", 34f, TextAnchor.MiddleCenter, new Color(0.9f, 0.85f, 0.8f));
        layout.caption = caption;
        layout.previous = previous.SceneObject.GetComponent<RectTransform>();
        layout.next = next.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>Bottom left, across from the leaderboard: asks before it quits, as Escape does.</summary>
    private static RectTransform BuildQuitButton(World world, Transform canvas)
    {
        // Narrow, so it keeps clear of the left arrow in a portrait window as well.
        var button = UiKit.Button(canvas, "QuitButton", Vector2.Zero, new Vector2(85f, 80f), new Vector2(140f, 90f), FrontTexts.Quit, MenuLook.QuietButtonColor, 36f);
        var quit = world.CreateObject("MenuQuit").AddComponent<MenuQuit>();
        button.OnClick.AddListener(quit.Ask);
        return button.SceneObject.GetComponent<RectTransform>()!;
    }

    /// <summary>Above the leaderboard button, while a server is set and on: the day's challenge.</summary>
    private static RectTransform BuildChallengeButton(World world, Transform canvas)
    {
        var button = UiKit.Button(canvas, "DailyChallengeButton", UiKit.BottomRight, new Vector2(-230f, 194f), new Vector2(380f, 90f), "DAILY CHALLENGE", MenuLook.ButtonColor, 34f);
        var challenge = world.CreateObject("DailyChallenge").AddComponent<DailyChallengeButton>();
        challenge.button = button;
        challenge.label = button.SceneObject.GetComponentInChildren<Text>();
        button.SceneObject.SetActive(ServerSetup.Talks(world));
        return button.SceneObject.GetComponent<RectTransform>()!;
    }

    private static RectTransform BuildLeaderboardButton(World world, Transform canvas)
    {
        var button = UiKit.Button(canvas, "LeaderboardButton", UiKit.BottomRight, new Vector2(-230f, 80f), new Vector2(380f, 90f), "LEADERBOARD", MenuLook.QuietButtonColor, 40f);
        var script = world.CreateObject("MenuScript").AddComponent<MenuScript>();
        script.btGamecenter = button;
        return button.SceneObject.GetComponent<RectTransform>()!;
    }
}

/// <summary>One of the main menu's fruit buttons: the mode it opens and how it looks.</summary>
internal sealed record MenuChoice(GameModes Mode, string Label, FruitKind Fruit, int SceneIndex, Color Color);
