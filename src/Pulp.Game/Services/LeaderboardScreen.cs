using System.Globalization;
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The social service's leaderboard screen: a tab per mode with the top ten (rank, player, score,
/// date), the player's own best and rank, the last round and a chart of the mode's last 20 rounds.
/// Closed by its button or Escape; the game underneath is held while it is up. Texts are written
/// when the screen opens or the tab changes, never per frame.
/// </summary>
public sealed class LeaderboardScreen : Behaviour, ILeaderboardPresenter
{
    /// <summary>
    /// An index here is also the index into the views' Tabs and TabImages, so reordering the modes
    /// means reordering the tabs too.
    /// </summary>
    private static readonly GameModes[] Modes = [GameModes.Classic, GameModes.Arcade, GameModes.Relax];

    private readonly List<LeaderboardEntry> _top = new(LeaderboardViews.Rows);
    private readonly List<long> _recent = new(LeaderboardViews.ChartBars);
    private LeaderboardViews? _views;
    private LeaderboardSourceTabs? _sources;
    private ServerRowsView? _server;
    private GameHold? _hold;
    private Replays.LeaderboardWatch? _watch;

    public bool IsOpen { get; private set; }

    /// <summary>The mode whose board is shown.</summary>
    public GameModes Mode { get; private set; }

    private LocalSocialService Social => LocalSocialService.Of(World);

    public void ShowLeaderboards()
    {
        var playing = GameController.Of(World) is { IsDestroyed: false } controller ? controller.gameModes : GameStats.Of(World).LastMode ?? GameModes.Classic;
        IsOpen = true;
        _hold!.Begin();
        _views!.Root.SetActive(true);
        _sources!.Open(ServerSetup.Talks(World));
        ShowMode(playing);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _views!.Root.SetActive(false);
        _hold!.EndNextFrame();
    }

    /// <summary>Closes with no frame between: a replay about to take the world must find nothing held.</summary>
    public void CloseAtOnce()
    {
        Close();
        _hold!.Release();
    }

    /// <summary>Fills the screen with the mode's board.</summary>
    public void ShowMode(GameModes mode)
    {
        Mode = mode;
        var views = _views!;
        for (var i = 0; i < Modes.Length; i++)
        {
            views.TabImages[i].Color = Modes[i] == mode ? LeaderboardLayout.Gold : LeaderboardLayout.TabOff;
        }

        var id = GameCenter.Of(World) is { IsDestroyed: false } client ? client.LeaderboardId(mode) : null;
        if (id is null)
        {
            return;
        }

        var social = Social;
        social.TopScores(id, LeaderboardViews.Rows, _top);
        var me = social.LocalUser.UserName;
        for (var r = 0; r < LeaderboardViews.Rows; r++)
        {
            var cells = views.Cells[r];
            var has = r < _top.Count;
            for (var c = 0; c < cells.Length; c++)
            {
                cells[c].SceneObject.SetActive(has);
            }

            if (has)
            {
                var e = _top[r];
                cells[0].Value = (r + 1).ToString(CultureInfo.InvariantCulture);
                cells[1].Value = e.Player;
                cells[2].Value = e.Score.ToString(CultureInfo.InvariantCulture);
                cells[3].Value = e.UtcTime.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                var colour = e.Player == me ? LeaderboardLayout.Gold : Color.White;
                for (var c = 0; c < cells.Length; c++)
                {
                    cells[c].Color = colour;
                }
            }
        }

        if (_top.Count > 0)
        {
            LocalizedText.Clear(views.Empty);
        }
        else
        {
            LocalizedText.Set(views.Empty, social.LocalUser.Authenticated ? TextKeys.NoScores : TextKeys.SignedOut);
        }

        var rank = social.RankOfLocalPlayer(id, out var best);
        views.Best.Value = rank > 0 ? best.Score.ToString(CultureInfo.InvariantCulture) : "-";
        if (rank > 0)
        {
            LocalizedText.Set(views.Rank, TextKeys.Rank, rank);
        }
        else
        {
            LocalizedText.Set(views.Rank, TextKeys.NotRanked);
        }


        social.RecentRounds(id, LeaderboardViews.ChartBars, _recent);
        if (_recent.Count > 0)
        {
            LocalizedText.Set(views.LastRound, TextKeys.LastRound, _recent[^1]);
        }
        else
        {
            LocalizedText.Clear(views.LastRound);
        }

        FillChart(views);
        _watch!.Fill(mode, _top, social.Rounds, id);
        if (_sources!.ServerShown)
        {
            // This computer's row buttons go; the server's come with its rows.
            _watch.HideRowButtons();
            _server!.Open(mode, challenge: _sources.Source == LeaderboardSource.DailyChallenge);
        }
    }

    /// <summary>Shows this computer's boards or the server's, on the same mode.</summary>
    public void ShowSource(bool server) => ShowSource(server ? LeaderboardSource.Server : LeaderboardSource.ThisComputer);

    /// <summary>
    /// Shows a board: this computer's or the server's on the same mode, or the day's challenge,
    /// whose mode is the day's (the mode tabs then lead back to the server's boards).
    /// </summary>
    internal void ShowSource(LeaderboardSource source)
    {
        _sources!.Select(source);
        var mode = Mode;
        if (_sources.Source == LeaderboardSource.DailyChallenge && ServerSocialService.Of(World)?.Challenge.Value is { } day
            && ServerModes.Parse(day.Mode) is { } dayMode)
        {
            mode = dayMode;
        }

        ShowMode(mode);
    }

    protected override void Awake()
    {
        _views = LeaderboardLayout.Build(SceneObject);
        _sources = LeaderboardSourceTabs.Build(_views.Panel);
        _watch = Replays.LeaderboardWatch.AddTo(World, _views);
        _server = new ServerRowsView(World, _views, _watch);
        _watch.Watching = CloseAtOnce;
        var close = FocusParts.Pressable(_views.Close, Close);
        FocusParts.Scope(_views.Root, FocusPriorities.Leaderboard, close, [close, .. _watch.Focusable]);
        _hold = new GameHold(World);
        Social.Presenter = this;
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it is still this screen's, so a presenter registered
        // later keeps its place.
        if (Social.Presenter == this)
        {
            Social.Presenter = null;
        }

        // Released at once, because no later Update would come to carry out a delayed release.
        _hold?.Release();
    }

    protected override void Update()
    {
        _hold!.Tick();
        if (!IsOpen)
        {
            return;
        }

        _hold.Keep();
        if (_sources!.ServerShown)
        {
            _server!.Tick();
            _watch!.Tick();
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        var index = Array.IndexOf(Modes, Mode);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            var step = input.GetKeyDown(Key.Left) ? Modes.Length - 1 : 1;
            if (_sources.Source == LeaderboardSource.DailyChallenge)
            {
                _sources.Select(LeaderboardSource.Server);
            }

            ShowMode(Modes[(index + step) % Modes.Length]);
        }

        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down))
        {
            ShowSource(_sources.Next(input.GetKeyDown(Key.Down) ? 1 : -1));
        }

        if (!input.GetMouseButtonUp(0))
        {
            return;
        }

        var at = input.MousePosition;
        var views = _views!;
        if (views.Close.ContainsScreenPoint(at))
        {
            Close();
            return;
        }

        if (_sources.Hit(at, out var source) && source != _sources.Source)
        {
            ShowSource(source);
            return;
        }

        if (_watch!.Click(at))
        {
            return;
        }

        for (var i = 0; i < views.Tabs.Length; i++)
        {
            if (views.Tabs[i].ContainsScreenPoint(at) && (Modes[i] != Mode || _sources.Source == LeaderboardSource.DailyChallenge))
            {
                // The day's challenge is one mode's: another mode is the server's board of it.
                if (_sources.Source == LeaderboardSource.DailyChallenge)
                {
                    _sources.Select(LeaderboardSource.Server);
                }

                ShowMode(Modes[i]);
            }
        }
    }

    private void FillChart(LeaderboardViews views)
    {
        long best = 0;
        foreach (var s in _recent)
        {
            best = Math.Max(best, s);
        }

        // The label is the highest score shown; rounds of 0 alone must not claim a scale of 1.
        var top = Math.Max(1L, best);
        views.ChartEmpty.SceneObject.SetActive(_recent.Count == 0);
        views.ChartTop.Value = _recent.Count > 0 ? best.ToString(CultureInfo.InvariantCulture) : string.Empty;
        for (var i = 0; i < views.Bars.Length; i++)
        {
            var has = i < _recent.Count;
            views.Bars[i].SceneObject.SetActive(has);
            if (has)
            {
                // Bars scale to the best round shown, which reaches 82% of the chart height. With
                // a best of 200, a round of 50 gets 0.82 * 50 / 200, about 20%. The floor of 4
                // keeps a round of 0 visible, and a negative score counts as 0.
                var height = MathF.Max(4f, LeaderboardLayout.ChartHeight * 0.82f * Math.Max(0, _recent[i]) / top);
                views.Bars[i].SizeDelta = new Vector2(LeaderboardLayout.BarWidth, height);
                // The latest round stands out.
                views.BarImages[i].Color = i == _recent.Count - 1 ? Color.White : LeaderboardLayout.Gold;
            }
        }
    }
}
