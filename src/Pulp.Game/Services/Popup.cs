using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A popup window: its dark background laid just behind it, and the actions its buttons call.
/// Each popup owns its own background, so closing one leaves the others' in place.
/// </summary>
public class Popup : Behaviour
{
    public const string BackgroundName = "PopupBackground";
    public const float BackgroundFadeIn = 0.4f;
    public const float BackgroundFadeOut = 0.2f;
    public const float DestroyDelay = 0.5f;

    /// <summary>10/255 grey, opaque.</summary>
    public Color backgroundColor = new(0.039215688f, 0.039215688f, 0.039215688f, 1f);

    public SceneObject? m_background;

    public void Open() => AddBackground();

    public void AddBackground()
    {
        PrepareBackground();
        var background = m_background!;
        background.SetActive(true);
        var image = background.GetComponent<Image>()!;
        image.RenderAlpha = 1f;
        image.CrossFadeAlpha(1f, BackgroundFadeIn, ignoreTimeScale: false);

        // One place before the window, so it lies just behind it.
        background.Transform.SetAsLastSibling();
        background.Transform.SetSiblingIndex(Transform.SiblingIndex);
    }

    /// <summary>Makes the background, hidden, unless it is there: a popup made ahead has it made ahead too.</summary>
    public void PrepareBackground()
    {
        if (m_background is { IsDestroyed: false })
        {
            return;
        }

        var texture = new Texture2D(1, 1, "PopupBackground") { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, backgroundColor);
        texture.Apply();

        m_background = World.CreateObject(BackgroundName);
        var rect = m_background.AddComponent<RectTransform>();
        var image = m_background.AddComponent<Image>();
        image.Sprite = new Sprite(texture, new PixelRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f, BackgroundName);
        image.Material = new Material(Shader.Unlit) { MainTexture = texture, BlendMode = BlendMode.Transparent };

        // Under the window's own canvas (the menu canvas when the scene has one), over all of it.
        var parent = Transform.Parent;
        if (parent is not null)
        {
            m_background.Transform.SetParent(parent, worldPositionStays: false);
        }

        m_background.Transform.LocalScale = Vector3.One;
        rect.Stretch();
        m_background.Transform.SetSiblingIndex(Transform.SiblingIndex);
        m_background.SetActive(false);
    }

    public void RemoveBackground()
    {
        if (m_background is null || m_background.IsDestroyed || m_background.GetComponent<Image>() is not { } image)
        {
            return;
        }

        image.RaycastTarget = false;
        image.CrossFadeAlpha(0f, BackgroundFadeOut, ignoreTimeScale: false);
    }

    public void Close()
    {
        if (m_background is not null)
        {
            World.Destroy(m_background);
        }

        var animator = GetComponent<Animator>();
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(0).IsName("Open"))
        {
            animator.Play("Close");
        }

        World.Destroy(SceneObject);
    }

    /// <summary>Opens the game's own store page, then closes.</summary>
    public void Rate()
    {
        Links.Open(World, MyConstant.linkRate);
        Close();
    }

    public void Share() => Close();

    public void VideoAds() => Close();

    public void RunPopupDestroy() => StartRoutine(DestroyLater());

    private IEnumerator<Wait> DestroyLater()
    {
        yield return Wait.Seconds(DestroyDelay);
        World.Destroy(SceneObject);
    }
}
