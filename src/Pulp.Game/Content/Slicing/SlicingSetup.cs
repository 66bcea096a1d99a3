using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Adds the slicing part of a game scene: the blade, the miss boundary with its red crosses, the
/// combo display and its anchors, the pineapple icon, the shared sound-effect source, the camera's
/// shake and colour fringe, and (with --autoplay) the player bot. Tuning values are chosen here.
/// </summary>
public static class SlicingSetup
{
    /// <summary>The blade's ray reaches everything in front of the camera but not the background.</summary>
    public const float BladeRadius = 1.4f;

    /// <summary>Where the red crosses of missed fruit sit: just above the bottom edge of the view.</summary>
    public const float RedCrossHeight = -43f;

    /// <summary>The miss boundary, well below the view so fruit leave the picture before they count.</summary>
    public static readonly Vector3 BoundaryCentre = new(0f, -95f, 0f);
    public static readonly Vector3 BoundarySize = new(400f, 20f, 200f);

    /// <summary>Anchors for the combo number: a grid over the play area, away from the edges.</summary>
    private static readonly Vector2[] ComboAnchors =
    [
        new(-55f, 30f), new(0f, 32f), new(55f, 30f),
        new(-60f, 5f), new(0f, 8f), new(60f, 5f),
        new(-55f, -20f), new(0f, -18f), new(55f, -20f),
    ];

    /// <summary>Makes <paramref name="slicer"/> the blade and adds the rest of the slicing part of the scene.</summary>
    public static void AddTo(World world, SceneObject slicer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(slicer);
        SlicingStats.Ensure(world);
        AddCameraEffects(world);
        EnsureSfxSource(world);
        MakeBlade(world, slicer);
        AddBoundary(world);
        AddComboDisplay(world);
        AddPineappleIcon(world);
        CuttingParts.Warm(world);
        if (world.Services.Get<RunControl>() is { Autoplay: true } || AttractMode.DemoIsOn(world))
        {
            world.CreateObject("PlayerBot").AddComponent<PlayerBot>();
        }
    }

    /// <summary>Makes <paramref name="slicer"/> a blade and nothing more: the main menu's fruit are cut with it.</summary>
    public static void AddBlade(World world, SceneObject slicer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(slicer);
        SlicingStats.Ensure(world);
        EnsureSfxSource(world);
        MakeBlade(world, slicer);
    }

    private static void AddCameraEffects(World world)
    {
        var cam = world.FindWithTag(Tags.cameraTag);
        if (cam is null)
        {
            return;
        }

        // The view is 100 units high, so a jolt of a unit reads as a blast; the scene default of 0.1 would not show.
        var shake = cam.GetComponent<SimpleCameraShake>() ?? cam.AddComponent<SimpleCameraShake>();
        shake.shakeDuration = 0.5f;
        shake.shakeMagnitude = 1.1f;
        var chroma = cam.GetComponent<ChromaticAberration>() ?? cam.AddComponent<ChromaticAberration>();
        chroma.duration = 5f;
        chroma.speedMulti = 20f;
        chroma.chromeAbShader = FringeShader.Shader;
    }

    private static void EnsureSfxSource(World world)
    {
        if (world.FindWithTag(Tags.GameSfxAudio) is not null)
        {
            return;
        }

        var sfx = world.CreateObject("GameSfx");
        sfx.Tag = Tags.GameSfxAudio;
        var source = sfx.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = 0.9f;
    }

    private static void MakeBlade(World world, SceneObject slicer)
    {
        var body = slicer.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        // The first child is the blade collider the slicer switches on while the button is held.
        var blade = slicer.CreateChild("BladeCollider");
        var trigger = blade.AddComponent<SphereCollider>();
        trigger.Radius = BladeRadius;
        trigger.IsTrigger = true;

        var trailObject = slicer.CreateChild("BladeTrail");
        var s = slicer.AddComponent<ORUTouchSlicer>();
        s.emulateTouchesWithMouse = !world.Input.TouchSupported;
        s.useColliderAndRaycast = true;
        s.sliceableObjects = LayerMask.Of(GameLayers.Sliceable);
        s.maxQueueSize = 4;
        s.minimumSliceDistanceForAudio = 5f;
        s.minimumTimeBetweenSwipes = 0.22f;
        s.swordSlashSounds = SlicingSounds.Shared.Swipes;

        // The trail samples its position after the slicer has put it at the pointer in the same frame.
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.MinVertexDistance = 0.4f;
        trail.StartWidth = 2.6f;
        trail.EndWidth = 0f;
        trail.WidthCurve = t => (1f - t) * (1f - (0.4f * t));
        trail.WidthMultiplier = 3.4f;
        trail.ColorGradient = new Gradient()
            .AddKey(0f, new Color(1f, 1f, 1f, 1f))
            .AddKey(0.35f, new Color(0.78f, 0.93f, 1f, 0.85f))
            .AddKey(1f, new Color(0.45f, 0.7f, 1f, 0f));
        trail.SharedMaterial = Material.CreateUnlit(Color.White, BlendMode.Additive);
        trailObject.AddComponent<TrailRendererHelper>();
    }

    private static void AddBoundary(World world)
    {
        var boundary = world.CreateObject("DojoBoundary");
        boundary.Transform.Position = BoundaryCentre;
        var box = boundary.AddComponent<BoxCollider>();
        box.Size = BoundarySize;
        box.IsTrigger = true;

        var quad = MeshFactory.Quad(7f, 7f);
        var material = new Material(Shader.Unlit) { Name = "RedCross", MainTexture = HudArt.Cross, BlendMode = BlendMode.Transparent };
        var crosses = new SceneObject[3];
        for (var i = 0; i < crosses.Length; i++)
        {
            var cross = world.CreateObject($"RedCross{i}");
            var r = cross.AddComponent<MeshRenderer>();
            r.Mesh = quad;
            r.SharedMaterial = material;
            cross.SetActive(false);
            crosses[i] = cross;
        }

        // First shown at a miss in play: its look is made ready (and trimmed) with the scene.
        RenderScene.Of(world).Prepare(crosses[0]);

        var controller = boundary.AddComponent<DojoBoundaryController>();
        controller.fruitMissedX = crosses;
        controller.redXHeight = RedCrossHeight;
    }

    private static void AddComboDisplay(World world)
    {
        foreach (var p in ComboAnchors)
        {
            var anchor = world.CreateObject("ComboAnchor");
            anchor.Tag = Tags.comboTextLocations;
            anchor.Transform.Position = new Vector3(p, 0f);
        }

        var root = world.CreateObject("ComboCanvas");
        root.Tag = Tags.comboCanvasTag;
        var canvas = root.AddComponent<Canvas>().Fitted();
        canvas.SortOrder = 20;
        _ = canvas.RectTransform;
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var element = root.CreateChild("ComboElement");
        var rect = element.AddComponent<RectTransform>();
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 120f));
        ScreenTexts.Of(world).Add(rect, ScreenTextRole.Floating);

        var number = element.CreateChild("ComboNumber");
        number.Tag = Tags.comboNumTag;
        var numberText = number.AddComponent<Text>();
        numberText.Value = "3";
        numberText.FontSize = 96f;
        numberText.Color = new Color(1f, 0.86f, 0.25f);
        numberText.OutlineWidth = 4f;
        numberText.Alignment = TextAnchor.MiddleRight;
        numberText.RaycastTarget = false;
        numberText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 110f));

        var word = element.CreateChild("ComboWord");
        var wordText = word.AddComponent<Text>();
        wordText.Value = "COMBO";
        UiKit.Localize(wordText, wordText.Value);
        wordText.FontSize = 44f;
        wordText.Color = Color.White;
        wordText.OutlineWidth = 3f;
        wordText.Alignment = TextAnchor.MiddleLeft;
        wordText.RaycastTarget = false;
        wordText.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(-10f, -4f), new Vector2(200f, 80f));

        var animator = element.AddComponent<Animator>();
        var pop = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.12f, 1.3f), new Keyframe(0.3f, 1f));
        animator.AddState("Idle").OnTrigger(Tags.comboAnimStringToHash, Tags.comboAnimStringToHash);
        animator.AddState(Tags.comboAnimStringToHash, 0.3f)
            .Animate(AnimatedProperty.Scale, pop)
            .OnTrigger(Tags.comboAnimStringToHash, Tags.comboAnimStringToHash)
            .Then("Idle");
        animator.DefaultState = "Idle";

        root.AddComponent<FruitDestroyCombo>().comboAmountOfTime = 0.5f;
        var dingSource = root.AddComponent<AudioSource>();
        dingSource.PlayOnAwake = false;
        dingSource.Volume = 0.7f;
        root.AddComponent<ComboDing>().ding = SlicingSounds.Shared.ComboDing;
    }

    private static void AddPineappleIcon(World world)
    {
        var existing = world.FindWithTag(Tags.PineappleTweenIcon);
        if (existing is not null)
        {
            // The bounce scales about the pivot: move it to the middle, keeping the icon where it is.
            var rect = existing.GetComponent<RectTransform>();
            if (rect is not null)
            {
                var shift = (new Vector2(0.5f) - rect.Pivot) * rect.SizeDelta;
                rect.Set(rect.AnchorMin, rect.AnchorMax, new Vector2(0.5f), rect.AnchoredPosition + shift, rect.SizeDelta);
            }

            AddBounce(existing);
            return;
        }

        var root = world.CreateObject("PineappleCanvas");
        var canvas = root.AddComponent<Canvas>().Fitted();
        canvas.SortOrder = 10;
        _ = canvas.RectTransform;
        var icon = root.CreateChild("PineappleIcon");
        icon.Tag = Tags.PineappleTweenIcon;
        var image = icon.AddComponent<Image>();
        image.Sprite = HudArt.PineappleIcon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        // Top-left, left of the score.
        image.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(70f, -72f), new Vector2(104f, 104f));
        AddBounce(icon);
    }

    /// <summary>The icon pops a little each time a fruit is cut.</summary>
    private static void AddBounce(SceneObject icon)
    {
        var animator = icon.GetComponent<Animator>() ?? icon.AddComponent<Animator>();
        var bounce = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.08f, 1.28f), new Keyframe(0.22f, 1f));
        animator.AddState("Idle").OnTrigger(Tags.cutFruitAnimationTrigger, "Bounce");
        animator.AddState("Bounce", 0.22f)
            .Animate(AnimatedProperty.Scale, bounce)
            .OnTrigger(Tags.cutFruitAnimationTrigger, "Bounce")
            .Then("Idle");
        animator.DefaultState = "Idle";
    }
}
