using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// The leaderboard's ways into its rounds' replays: a play button before each of the top ten that
/// has one, and under the chart of the last rounds WATCH and SAVE REPLAY for the round picked on
/// the chart (a click on a bar picks it; the latest at first). A round whose replay is gone shows
/// no play button, and the chart's buttons dim for it. On the server's board the play buttons
/// fetch the round's replay from the server, in the background, and play it when it comes.
/// </summary>
internal sealed class LeaderboardWatch
{
    public const float PlaySize = 48f;
    public const float PlayX = -752f;
    public static readonly Vector2 StripButton = new(250f, 44f);

    private readonly World _world;
    private readonly LeaderboardViews _views;
    private readonly Button[] _play;
    private readonly ArchivedReplay?[] _rowReplays = new ArchivedReplay?[LeaderboardViews.Rows];
    private readonly ServerRow?[] _serverRows = new ServerRow?[LeaderboardViews.Rows];
    private readonly List<LeaderboardEntry> _recent = new(LeaderboardViews.ChartBars);
    private readonly Button _watch;
    private readonly Button _save;
    private readonly CanvasGroup _strip;
    private GameModes _mode;
    private ArchivedReplay? _pickedReplay;
    private GameModes _serverMode;
    private ServerRow? _fetching;

    private LeaderboardWatch(World world, LeaderboardViews views)
    {
        _world = world;
        _views = views;
        var table = views.Cells[0][0].Transform.Parent!;
        _play = new Button[LeaderboardViews.Rows];
        for (var r = 0; r < _play.Length; r++)
        {
            var row = r;
            var y = views.Cells[r][0].GetComponent<RectTransform>()!.AnchoredPosition.Y;
            _play[r] = PlayButton(table, new Vector2(PlayX, y), () => Press(row));
        }

        var chart = views.Bars[0].Transform.Parent!;
        var strip = UiKit.Element(chart, "ReplayButtons", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(560f, StripButton.Y));
        _strip = strip.SceneObject.AddComponent<CanvasGroup>();
        _watch = UiKit.Button(strip.Transform, "Watch", UiKit.Centre, new Vector2(-140f, 0f), StripButton, "WATCH", MenuLook.ButtonColor, 28f);
        _watch.OnClick.AddListener(() => Watch(_pickedReplay));
        _save = UiKit.Button(strip.Transform, "SaveReplay", UiKit.Centre, new Vector2(140f, 0f), StripButton, "SAVE REPLAY", MenuLook.QuietButtonColor, 28f);
        _save.OnClick.AddListener(() => Save(_pickedReplay));
    }

    /// <summary>The controls the keyboard can reach, in order: the rows' play buttons, then WATCH and SAVE REPLAY.</summary>
    public Selectable[] Focusable => [.. _play, _watch, _save];

    /// <summary>Raised when a replay starts: the screen goes at once, the replay takes the world.</summary>
    public Action? Watching { get; set; }

    /// <summary>The round picked on the chart, by its place among the bars, or -1.</summary>
    public int Picked { get; private set; } = -1;

    public static LeaderboardWatch AddTo(World world, LeaderboardViews views) => new(world, views);

    /// <summary>Shows the buttons for the mode's board as the screen just filled it.</summary>
    public void Fill(GameModes mode, List<LeaderboardEntry> top, IReadOnlyList<LeaderboardEntry> rounds, string leaderboardId)
    {
        _mode = mode;
        var shelf = ReplayShelf.Of(_world);
        for (var r = 0; r < _play.Length; r++)
        {
            _rowReplays[r] = r < top.Count ? shelf.Find(mode, top[r].Score, top[r].UtcTime) : null;
            _play[r].SceneObject.SetActive(_rowReplays[r] is not null);
        }

        _recent.Clear();
        for (var i = rounds.Count - 1; i >= 0 && _recent.Count < LeaderboardViews.ChartBars; i--)
        {
            if (rounds[i].LeaderboardId == leaderboardId)
            {
                _recent.Add(rounds[i]);
            }
        }

        _recent.Reverse();
        Pick(_recent.Count - 1);
    }

    /// <summary>Hides the row buttons while the rows show another board than this computer's.</summary>
    public void HideRowButtons() => ShowServerRows(_mode, null);

    /// <summary>The rows show the server's board of a mode: a play button before each round the server keeps.</summary>
    public void ShowServerRows(GameModes mode, IReadOnlyList<ServerRow>? top)
    {
        _serverMode = mode;
        _fetching = null;
        for (var r = 0; r < _play.Length; r++)
        {
            _rowReplays[r] = null;
            _serverRows[r] = top is not null && r < top.Count && !string.IsNullOrEmpty(top[r].RoundId) ? top[r] : null;
            _play[r].Interactable = true;
            _play[r].SceneObject.SetActive(_serverRows[r] is not null);
        }
    }

    /// <summary>Each frame while the screen is open: plays a server round's replay once it came.</summary>
    public void Tick()
    {
        if (_fetching is not { } row || ServerSocialService.Of(_world) is not { } service)
        {
            return;
        }

        var read = service.Replay;
        var state = read.State;
        if (state == ServerReadState.Loading)
        {
            return;
        }

        _fetching = null;
        for (var r = 0; r < _play.Length; r++)
        {
            _play[r].Interactable = true;
        }

        var saves = ReplaySaves.Of(_world);
        if (state != ServerReadState.Ready || read.Value is not { } file)
        {
            saves.CannotPlay($"the server did not give it ({read.Problem})");
            return;
        }

        // Decoding refuses a damaged file and one made by another version of the game, with its reason.
        if (!ReplayFile.TryDecode(file, out _, out var refusal))
        {
            saves.CannotPlay(refusal);
            return;
        }

        var kept = new KeptReplay(_serverMode, (int)Math.Clamp(row.Score, 0, int.MaxValue), row.EndedUtc ?? DateTime.UtcNow, file);
        if (ReplayShelf.Of(_world).Watch(kept))
        {
            Watching?.Invoke();
        }
    }

    /// <summary>A click on the chart picks the bar under it; true when it did.</summary>
    public bool Click(Vector2 at)
    {
        var chart = RectTransform.Of(_views.Bars[0].Transform.Parent!.SceneObject);
        if (_recent.Count == 0 || !chart.ContainsScreenPoint(at))
        {
            return false;
        }

        var nearest = 0;
        var distance = float.MaxValue;
        for (var i = 0; i < _recent.Count; i++)
        {
            var d = MathF.Abs(_views.Bars[i].GetScreenRect().Center.X - at.X);
            if (d < distance)
            {
                distance = d;
                nearest = i;
            }
        }

        Pick(nearest);
        return true;
    }

    public void Pick(int index)
    {
        Picked = index >= 0 && index < _recent.Count ? index : -1;
        for (var i = 0; i < _recent.Count && i < _views.BarImages.Length; i++)
        {
            _views.BarImages[i].Color = i == Picked ? Color.White : LeaderboardLayout.Gold;
        }

        _pickedReplay = Picked >= 0 ? ReplayShelf.Of(_world).Find(_mode, _recent[Picked].Score, _recent[Picked].UtcTime) : null;
        var has = _pickedReplay is not null;
        _strip.SceneObject.SetActive(_recent.Count > 0);
        _strip.Alpha = has ? 1f : 0.4f;
        _watch.Interactable = has;
        _save.Interactable = has;
    }

    private void Press(int row)
    {
        if (_serverRows[row] is { } server)
        {
            Fetch(server);
        }
        else
        {
            Watch(_rowReplays[row]);
        }
    }

    private void Fetch(ServerRow row)
    {
        if (_fetching is not null || ServerSocialService.Of(_world) is not { } service)
        {
            return;
        }

        // The button waits, dimmed, for the file; the others with it, so one fetch runs at a time.
        _fetching = row;
        for (var r = 0; r < _play.Length; r++)
        {
            _play[r].Interactable = false;
        }

        service.ReadReplay(row.RoundId!);
    }

    private void Watch(ArchivedReplay? archived)
    {
        if (archived is null)
        {
            return;
        }

        var shelf = ReplayShelf.Of(_world);
        if (shelf.Watch(shelf.Load(archived)))
        {
            Watching?.Invoke();
        }
    }

    private void Save(ArchivedReplay? archived)
    {
        if (archived is not null)
        {
            var shelf = ReplayShelf.Of(_world);
            shelf.Save(shelf.Load(archived));
        }
    }

    private static Button PlayButton(Transform table, Vector2 at, Action press)
    {
        var size = new Vector2(PlaySize, PlaySize);
        var rect = UiKit.Element(table, "Watch", UiKit.Centre, UiKit.Centre, at, size);
        var image = UiKit.Picture(rect, ServiceArt.Disc, MenuLook.ButtonColor);
        image.RaycastTarget = true;
        var icon = UiKit.Element(rect.Transform, "Play", UiKit.Centre, UiKit.Centre, new Vector2(2f, 0f), size * 0.5f);
        UiKit.Picture(icon, ServiceArt.Play, Color.White);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        button.OnClick.AddListener(press);
        rect.SceneObject.SetActive(false);
        return button;
    }
}
