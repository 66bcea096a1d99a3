using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A scene for trying the store view and the rate popup by hand (--scene test): a button that
/// opens this game's store page and one that opens the rate popup, which shows at half size here.
/// </summary>
internal static class StoreTestSceneBuilder
{
    public const string SceneName = "test";

    public static void Build(World world)
    {
        GameSceneBuilder.BuildCamera(world);
        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiKit.Canvas(world, PopupOpener.FallbackCanvasName, 0).Transform;
        var title = UiKit.Element(canvas, "Title", new Vector2(0.5f, 1f), UiKit.Centre, new Vector2(0f, -120f), new Vector2(1600f, 100f));
        UiKit.Label(title, "STORE VIEW AND RATE POPUP", 64f, TextAnchor.MiddleCenter);

        var test = world.CreateObject("AppstoreTest").AddComponent<AppstoreTestScene>();
        var view = UiKit.Button(canvas, AppstoreTestScene.ViewAppButton, UiKit.Centre, new Vector2(-300f, -60f), new Vector2(480f, 140f), "VIEW APP", new Color(0.25f, 0.55f, 0.85f));
        view.OnClick.AddListener(() => test.OnButtonClick(AppstoreTestScene.ViewAppButton));
        var rate = UiKit.Button(canvas, "RatePopup", UiKit.Centre, new Vector2(300f, -60f), new Vector2(480f, 140f), "RATE POPUP", new Color(0.3f, 0.7f, 0.3f));
        rate.OnClick.AddListener(() => PopupManager.Of(world)?.OpenRatePopup());
    }
}
