using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The start scene: the title over the chosen background, shown until the fader moves on to the main menu.</summary>
internal static class StartSceneBuilder
{
    public const string SceneName = "Scene_0_Start";

    public static void Build(World world)
    {
        GameSceneBuilder.BuildCamera(world);
        DojoBackdrop.Build(world);
        var canvas = UiKit.Canvas(world, "TitleCanvas", 0).Transform;
        MenuLook.Title(canvas, new Vector2(0f, 60f), 300f);
        var tagline = UiKit.Element(canvas, "Tagline", UiKit.Centre, UiKit.Centre, new Vector2(0f, -150f), new Vector2(880f, 90f));
        UiKit.Label(tagline, "SLICE THE FRUIT, SPARE THE BOMBS", 54f, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.75f)).WordWrap = false;
        world.CreateObject("FaderCaller").AddComponent<FaderCaller>();
    }
}
