using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Fills the leaderboard screen's rows from the server's board of a mode: "loading" at once, the
/// rows when they come, or plainly that the server cannot be reached. The read runs in the
/// background; each frame only compares a version number, so nothing stalls or allocates meanwhile.
/// </summary>
internal sealed class ServerRowsView
{
    private readonly World _world;
    private readonly LeaderboardViews _views;
    private readonly Replays.LeaderboardWatch _watch;
    private GameModes _mode;
    private int _shownVersion = -1;

    public ServerRowsView(World world, LeaderboardViews views, Replays.LeaderboardWatch watch)
    {
        _world = world;
        _views = views;
        _watch = watch;
    }

    /// <summary>
    /// Asks for the mode's board, or the board of the day's challenge (the day as the server gave it,
    /// else today's in UTC), and shows that it is on its way.
    /// </summary>
    public void Open(GameModes mode, bool challenge = false)
    {
        if (ServerSocialService.Of(_world) is not { } service || ServerModes.Name(mode) is not { } name)
        {
            return;
        }

        _mode = mode;
        if (challenge)
        {
            service.ReadChallengeBoard(service.Challenge.Value?.Date ?? DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), name);
        }
        else
        {
            service.ReadBoard(name);
        }

        _shownVersion = -1;
        Tick();
    }

    /// <summary>Each frame while the server's board is shown: takes an answer that came.</summary>
    public void Tick()
    {
        if (ServerSocialService.Of(_world) is not { } service)
        {
            return;
        }

        var board = service.Board;
        var version = board.Version;
        if (version == _shownVersion)
        {
            return;
        }

        _shownVersion = version;
        var state = board.State;
        var value = board.Value;
        Fill(value, service.Outbox.PlayerId);
        _watch.ShowServerRows(_mode, value?.Top);
        if (state == ServerReadState.Unreachable)
        {
            _world.Log.Once("server-board-" + board.Problem, LogLevel.Info, $"The leaderboard server {service.DisplayAddress} cannot be reached ({board.Problem}).");
        }

        var views = _views;
        switch (state)
        {
            case ServerReadState.Ready when value is { Top.Count: > 0 }:
                LocalizedText.Clear(views.Empty);
                break;
            case ServerReadState.Ready:
                LocalizedText.Set(views.Empty, TextKeys.ServerNoScores);
                break;
            case ServerReadState.Unreachable:
                LocalizedText.Set(views.Empty, TextKeys.ServerUnreachable);
                break;
            default:
                LocalizedText.Set(views.Empty, TextKeys.ServerLoading);
                break;
        }
    }

    private void Fill(ServerBoard? board, string? me)
    {
        var views = _views;
        var top = board?.Top;
        for (var r = 0; r < LeaderboardViews.Rows; r++)
        {
            var cells = views.Cells[r];
            var has = top is not null && r < top.Count;
            for (var c = 0; c < cells.Length; c++)
            {
                cells[c].SceneObject.SetActive(has);
            }

            if (has)
            {
                var row = top![r];
                cells[0].Value = row.Rank.ToString(CultureInfo.InvariantCulture);
                cells[1].Value = ServerPlayerName.From(row.Name);
                cells[2].Value = row.Score.ToString(CultureInfo.InvariantCulture);
                cells[3].Value = row.EndedUtc is { } ended ? ended.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : string.Empty;
                var colour = me is not null && row.PlayerId == me ? LeaderboardLayout.Gold : Color.White;
                for (var c = 0; c < cells.Length; c++)
                {
                    cells[c].Color = colour;
                }
            }
        }

        if (board?.Me is { } mine)
        {
            views.Best.Value = mine.Score.ToString(CultureInfo.InvariantCulture);
            LocalizedText.Set(views.Rank, TextKeys.Rank, mine.Rank);
        }
        else
        {
            views.Best.Value = "-";
            if (board is null)
            {
                LocalizedText.Clear(views.Rank);
            }
            else
            {
                LocalizedText.Set(views.Rank, TextKeys.NotRanked);
            }
        }
    }
}
