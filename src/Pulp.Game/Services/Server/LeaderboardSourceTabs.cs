using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Which board the leaderboard screen shows.</summary>
internal enum LeaderboardSource
{
    ThisComputer,
    Server,
    DailyChallenge,
}

/// <summary>
/// The leaderboard screen's choice of board, in the panel's top left corner: this computer's, the
/// server's, or the server's board of the day's challenge. Shown only while a server is set and on;
/// without one the screen is this computer's.
/// </summary>
internal sealed class LeaderboardSourceTabs
{
    public const float Width = 260f;
    public const float Height = 46f;
    private const float Gap = 6f;

    /// <summary>Centre of the column, in the panel's units: clear of the title, the close button and the mode tabs.</summary>
    private static readonly Vector2 At = new(-640f, 362f);

    private static readonly string[] Names = ["THIS COMPUTER", "SERVER", "DAILY CHALLENGE"];

    private readonly SceneObject _root;
    private readonly RectTransform[] _tabs;
    private readonly Image[] _images;

    private LeaderboardSourceTabs(SceneObject root, RectTransform[] tabs, Image[] images)
    {
        _root = root;
        _tabs = tabs;
        _images = images;
    }

    /// <summary>The board shown.</summary>
    public LeaderboardSource Source { get; private set; }

    /// <summary>True while one of the server's boards is the one shown.</summary>
    public bool ServerShown => Source != LeaderboardSource.ThisComputer;

    public static LeaderboardSourceTabs Build(Transform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var count = Names.Length;
        var root = UiKit.Element(panel, "Sources", UiKit.Centre, UiKit.Centre, At, new Vector2(Width, (count * Height) + ((count - 1) * Gap)));
        var tabs = new RectTransform[count];
        var images = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var y = (((count - 1) * 0.5f) - i) * (Height + Gap);
            tabs[i] = UiKit.Element(root.Transform, Names[i], UiKit.Centre, UiKit.Centre, new Vector2(0f, y), new Vector2(Width, Height));
            images[i] = UiKit.Picture(tabs[i], ServiceArt.RoundedRect(Width, Height, Height * 0.5f), LeaderboardLayout.TabOff);
            images[i].PreserveAspect = false;
            UiKit.Label(UiKit.Stretched(tabs[i].Transform, "Label"), Names[i], 23f, TextAnchor.MiddleCenter);
        }

        root.SceneObject.SetActive(false);
        return new LeaderboardSourceTabs(root.SceneObject, tabs, images);
    }

    /// <summary>As the screen opens: the tabs show while a server is on, and a server's board stays chosen if it was.</summary>
    public void Open(bool serverOn)
    {
        _root.SetActive(serverOn);
        Select(serverOn ? Source : LeaderboardSource.ThisComputer);
    }

    public void Select(LeaderboardSource source)
    {
        Source = _root.ActiveSelf ? source : LeaderboardSource.ThisComputer;
        for (var i = 0; i < _images.Length; i++)
        {
            _images[i].Color = i == (int)Source ? LeaderboardLayout.Gold : LeaderboardLayout.TabOff;
        }
    }

    /// <summary>The next board down (Down) or up (Up), round the column.</summary>
    public LeaderboardSource Next(int step) => (LeaderboardSource)((((int)Source + step) % Names.Length + Names.Length) % Names.Length);

    /// <summary>The tab under a click: true with <paramref name="source"/> set when it hit one.</summary>
    public bool Hit(Vector2 screenPoint, out LeaderboardSource source)
    {
        source = LeaderboardSource.ThisComputer;
        if (!_root.ActiveInHierarchy)
        {
            return false;
        }

        for (var i = 0; i < _tabs.Length; i++)
        {
            if (_tabs[i].ContainsScreenPoint(screenPoint))
            {
                source = (LeaderboardSource)i;
                return true;
            }
        }

        return false;
    }
}
