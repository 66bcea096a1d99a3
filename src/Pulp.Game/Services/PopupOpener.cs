using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Opens a popup window from its template on the menu canvas, with its dark background behind it.</summary>
public class PopupOpener : Behaviour
{
    public const string MenuCanvasName = "Pause_SettingsMenuCanvas";
    public const string FallbackCanvasName = "Canvas";

    /// <summary>Sort order of a canvas made when a scene has neither canvas: above every menu.</summary>
    public const int FallbackSortOrder = 100;

    public Template? popupPrefab;

    public Canvas? m_canvas;

    protected override void Start() => m_canvas = CanvasNamed(MenuCanvasName);

    // A copy made ahead, while the scene was built under the cover, so opening it in play builds nothing.
    private SceneObject? _ready;

    /// <summary>Makes the next popup now, hidden: the scene being built opens it later without building it.</summary>
    public void PrepareAhead()
    {
        if (popupPrefab is not null && _ready is not { IsDestroyed: false })
        {
            _ready = Make();
            _ready.SetActive(false);
        }
    }

    /// <summary>Shows one popup: the one made ahead for this scene, else a new one.</summary>
    public virtual void OpenPopup()
    {
        if (popupPrefab is null)
        {
            return;
        }

        // One made ahead on another scene's canvas went with it; one on this scene's is taken.
        var popup = _ready is { IsDestroyed: false } ready && ready.Transform.Parent is { } parent && !parent.SceneObject.IsDestroyed ? ready : Make();
        _ready = null;

        // Over everything the scene put on the canvas since it was made.
        popup.Transform.SetAsLastSibling();
        popup.SetActive(true);
        popup.GetComponent<ScaleToFit>()?.Fit();

        // The window's buttons need pointer events, also in a scene without other controls.
        if (EventSystem.For(World) is null)
        {
            World.CreateObject("EventSystem").AddComponent<EventSystem>();
        }

        PopupStats.Of(World).RatePopups++;
        popup.GetComponent<Popup>()?.AddBackground();
    }

    /// <summary>A popup on the scene's menu canvas, fitted to the window, its background made and hidden.</summary>
    private SceneObject Make()
    {
        var popup = World.Instantiate(popupPrefab!);
        popup.Transform.LocalScale = World.Scenes.ActiveName == "test" ? new Vector3(0.5f, 0.5f, 1f) : Vector3.One;

        // The opener outlives scenes, so the canvas found at its start is gone after the first
        // load: look for this scene's menu canvas again before the plain one, so the popup
        // never opens underneath the menu.
        if (m_canvas is null || m_canvas.IsDestroyed)
        {
            m_canvas = CanvasNamed(MenuCanvasName) ?? CanvasNamed(FallbackCanvasName) ?? MakeCanvas();
        }

        popup.Transform.SetParent(m_canvas.Transform, worldPositionStays: false);

        // Smaller where the window has no room for it (the test scene keeps its half size); toasts wait for it.
        if (World.Scenes.ActiveName != "test")
        {
            popup.AddComponent<ScaleToFit>().Fit();
        }

        ScreenTexts.Of(World).Add(RectTransform.Of(popup), ScreenTextRole.Fixed);
        popup.GetComponent<Popup>()?.PrepareBackground();
        return popup;
    }

    private Canvas? CanvasNamed(string name) => World.Find(name)?.GetComponent<Canvas>();

    private Canvas MakeCanvas()
    {
        var obj = World.CreateObject(FallbackCanvasName);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>().Fitted();
        canvas.SortOrder = FallbackSortOrder;
        return canvas;
    }
}
