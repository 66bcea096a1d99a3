using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The leaderboard screen's choice of board, in the panel's top left corner: this computer's or the
/// server's. Shown only while a server is set and on; without one the screen is this computer's.
/// </summary>
internal sealed class LeaderboardSourceTabs
{
    public const float Width = 260f;
    public const float Height = 58f;

    /// <summary>Centre of the pair, in the panel's units: clear of the title, the close button and the mode tabs.</summary>
    private static readonly Vector2 At = new(-640f, 374f);

    private static readonly string[] Names = ["THIS COMPUTER", "SERVER"];

    private readonly SceneObject _root;
    private readonly RectTransform[] _tabs;
    private readonly Image[] _images;

    private LeaderboardSourceTabs(SceneObject root, RectTransform[] tabs, Image[] images)
    {
        _root = root;
        _tabs = tabs;
        _images = images;
    }

    /// <summary>True while the server's board is the one shown.</summary>
    public bool ServerShown { get; private set; }

    public static LeaderboardSourceTabs Build(Transform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var root = UiKit.Element(panel, "Sources", UiKit.Centre, UiKit.Centre, At, new Vector2(Width, (2f * Height) + 8f));
        var tabs = new RectTransform[Names.Length];
        var images = new Image[Names.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i] = UiKit.Element(root.Transform, Names[i], UiKit.Centre, UiKit.Centre, new Vector2(0f, (0.5f - i) * (Height + 8f)), new Vector2(Width, Height));
            images[i] = UiKit.Picture(tabs[i], ServiceArt.RoundedRect(Width, Height, 29f), LeaderboardLayout.TabOff);
            images[i].PreserveAspect = false;
            UiKit.Label(UiKit.Stretched(tabs[i].Transform, "Label"), Names[i], 25f, TextAnchor.MiddleCenter);
        }

        root.SceneObject.SetActive(false);
        return new LeaderboardSourceTabs(root.SceneObject, tabs, images);
    }

    /// <summary>As the screen opens: the tabs show while a server is on, and the server's board stays chosen if it was.</summary>
    public void Open(bool serverOn)
    {
        _root.SetActive(serverOn);
        Select(serverOn && ServerShown);
    }

    public void Select(bool server)
    {
        ServerShown = server && _root.ActiveSelf;
        _images[0].Color = ServerShown ? LeaderboardLayout.TabOff : LeaderboardLayout.Gold;
        _images[1].Color = ServerShown ? LeaderboardLayout.Gold : LeaderboardLayout.TabOff;
    }

    /// <summary>The tab under a click: true with <paramref name="server"/> set when it hit one.</summary>
    public bool Hit(Vector2 screenPoint, out bool server)
    {
        server = false;
        if (!_root.ActiveInHierarchy)
        {
            return false;
        }

        for (var i = 0; i < _tabs.Length; i++)
        {
            if (_tabs[i].ContainsScreenPoint(screenPoint))
            {
                server = i == 1;
                return true;
            }
        }

        return false;
    }
}
