using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pulp.Engine;

namespace Pulp.Tests;

/// <summary>
/// A small stand-in for the leaderboard server on a loopback port, speaking its JSON: players,
/// rounds (idempotent by round id), boards, a player's rank, a round's replay and the day's challenge. It can be
/// down (connections are cut), answer 503, refuse scores, or lose the answer to a round it took.
/// </summary>
internal sealed class FakeLeaderboardServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<string, (string Id, string Name)> _players = [];
    private readonly Dictionary<string, JsonObject> _rounds = [];
    private readonly Task _serving;
    private bool _down;
    private bool _busy;
    private bool _loseNextAnswer;
    private int _submissions;

    public FakeLeaderboardServer()
    {
        // A free port can be taken by another test between the probe and the start: then another.
        for (var attempt = 0; ; attempt++)
        {
            Port = LoopbackPorts.Free();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                _listener.Prefixes.Clear();
            }
        }

        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    /// <summary>While true every connection is cut before an answer, as a server that is down or unreachable.</summary>
    public bool Down { get => Volatile.Read(ref _down); set => Volatile.Write(ref _down, value); }

    /// <summary>While true rounds get 503 with a short Retry-After.</summary>
    public bool Busy { get => Volatile.Read(ref _busy); set => Volatile.Write(ref _busy, value); }

    /// <summary>When set, a round whose replay it does not find to give the round's score is refused with 422, as the real server verifies.</summary>
    public Func<byte[], long, bool>? Verify { get; set; }

    /// <summary>Rounds with this score are refused with 422.</summary>
    public long? RefusedScore { get; set; }

    /// <summary>The next round is kept, but its answer is lost on the way back.</summary>
    public bool LoseNextAnswer { get => Volatile.Read(ref _loseNextAnswer); set => Volatile.Write(ref _loseNextAnswer, value); }

    public DailyChallenge Challenge { get; set; } = new("2027-01-02", "arcade", 12345);

    public int Registrations { get { lock (_gate) { return _players.Count; } } }

    /// <summary>Round submissions that reached the server, resends included.</summary>
    public int Submissions => Volatile.Read(ref _submissions);

    public int Rounds { get { lock (_gate) { return _rounds.Count; } } }

    /// <summary>Every Authorization header seen, for tests that check where the token went.</summary>
    public List<string> Tokens { get; } = [];

    /// <summary>Every token forgotten, as a server whose data was reset.</summary>
    public void ForgetPlayers()
    {
        lock (_gate)
        {
            _players.Clear();
        }
    }

    /// <summary>Another player's round with its replay, as if they had sent it; returns its round id.</summary>
    public string SeedWithReplay(string name, string mode, long score, byte[] replay)
    {
        Seed(name, (mode, score));
        lock (_gate)
        {
            var round = _rounds.Values.Last(r => (string?)r["name"] == name && (long)r["score"]! == score);
            round["replay"] = Convert.ToBase64String(replay);
            return (string)round["roundId"]!;
        }
    }

    /// <summary>Another player's round of a day's challenge, as if they had sent it.</summary>
    public void SeedChallenge(string name, string date, string mode, long score)
    {
        Seed(name, (mode, score));
        lock (_gate)
        {
            _rounds.Values.Last(r => (string?)r["name"] == name && (long)r["score"]! == score)["challenge"] = date;
        }
    }

    /// <summary>Another player's rounds, as if they had sent them.</summary>
    public void Seed(string name, params (string Mode, long Score)[] rounds)
    {
        lock (_gate)
        {
            var id = $"p{_players.Count + 1}";
            _players[Guid.NewGuid().ToString("N")] = (id, name);
            foreach (var (mode, score) in rounds)
            {
                var round = Guid.NewGuid().ToString("D");
                _rounds[round] = new JsonObject { ["roundId"] = round, ["mode"] = mode, ["score"] = score, ["playerId"] = id, ["name"] = name, ["endedUtc"] = "2027-01-01T09:00:00Z" };
            }
        }
    }

    public JsonObject[] RoundsOf(string mode)
    {
        lock (_gate)
        {
            return [.. _rounds.Values.Where(r => (string?)r["mode"] == mode).OrderByDescending(r => (long)r["score"]!)];
        }
    }

    public void Dispose()
    {
        // Close alone: after Stop had let the port go, Close looked it up again by binding it and
        // failed ("Address already in use") when another test had taken the freed port meanwhile.
        _listener.Close();
        try
        {
            _serving.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (Down)
        {
            response.Abort();
            return;
        }

        try
        {
            var path = request.Url!.AbsolutePath.TrimEnd('/');
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
            switch (request.HttpMethod, parts)
            {
                case ("POST", ["v1", "players"]):
                    Register(response, body);
                    break;
                case ("POST", ["v1", "rounds"]):
                    Submit(request, response, body);
                    break;
                case ("GET", ["v1", "leaderboards", var mode, "top"]):
                    Send(response, 200, new JsonArray([.. Rows(mode).Take(int.Parse(request.QueryString["n"] ?? "10"))]));
                    break;
                case ("GET", ["v1", "leaderboards", var mode, "players", var player]):
                    var mine = Rows(mode).FirstOrDefault(r => (string?)r["playerId"] == player);
                    Send(response, mine is null ? 404 : 200, mine ?? Error("no rounds"));
                    break;
                case ("GET", ["v1", "challenge", var date, "top"]):
                    Send(response, 200, new JsonArray([.. Rows(r => (string?)r["challenge"] == date).Take(int.Parse(request.QueryString["n"] ?? "10"))]));
                    break;
                case ("GET", ["v1", "rounds", var round, "replay"]):
                    SendReplay(response, round);
                    break;
                case ("GET", ["v1", "challenge", "today"]):
                    Send(response, 200, new JsonObject { ["date"] = Challenge.Date, ["mode"] = Challenge.Mode, ["seed"] = Challenge.Seed });
                    break;
                default:
                    Send(response, 404, Error("no such endpoint"));
                    break;
            }
        }
        catch (HttpListenerException)
        {
        }
    }

    private void Register(HttpListenerResponse response, string body)
    {
        var name = (string?)JsonNode.Parse(body)?["name"];
        if (string.IsNullOrWhiteSpace(name) || name.Length > 20)
        {
            Send(response, 400, Error("bad name"));
            return;
        }

        var token = Guid.NewGuid().ToString("N");
        string id;
        lock (_gate)
        {
            id = $"p{_players.Count + 1}-{token[..6]}";
            _players[token] = (id, name);
        }

        Send(response, 201, new JsonObject { ["playerId"] = id, ["token"] = token, ["name"] = name });
    }

    private void Submit(HttpListenerRequest request, HttpListenerResponse response, string body)
    {
        Interlocked.Increment(ref _submissions);
        var header = request.Headers["Authorization"] ?? string.Empty;
        lock (_gate)
        {
            Tokens.Add(header);
        }

        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : string.Empty;
        (string Id, string Name) player;
        lock (_gate)
        {
            if (!_players.TryGetValue(token, out player))
            {
                Send(response, 401, Error("bad token"));
                return;
            }
        }

        var round = JsonNode.Parse(body)!.AsObject();
        var id = (string)round["roundId"]!;
        lock (_gate)
        {
            if (_rounds.TryGetValue(id, out var first))
            {
                Send(response, 200, new JsonObject { ["roundId"] = id, ["accepted"] = true, ["rank"] = 1 });
                return;
            }
        }

        if (Busy)
        {
            response.AddHeader("Retry-After", "0");
            Send(response, 503, Error("verification queue full"));
            return;
        }

        if ((long)round["score"]! == RefusedScore
            || (Verify is { } verify && !verify(Convert.FromBase64String((string)round["replay"]!), (long)round["score"]!)))
        {
            Send(response, 422, Error("the replay does not give that score"));
            return;
        }

        round["playerId"] = player.Id;
        round["name"] = player.Name;
        round["endedUtc"] = "2027-01-02T10:00:00Z";
        lock (_gate)
        {
            _rounds[id] = round;
        }

        if (LoseNextAnswer)
        {
            LoseNextAnswer = false;
            response.Abort();
            return;
        }

        Send(response, 201, new JsonObject { ["roundId"] = id, ["accepted"] = true, ["rank"] = 1 });
    }

    private IEnumerable<JsonObject> Rows(string mode) => Rows(r => (string?)r["mode"] == mode);

    private IEnumerable<JsonObject> Rows(Func<JsonObject, bool> on)
    {
        JsonObject[] rounds;
        lock (_gate)
        {
            rounds = [.. _rounds.Values.Where(on).OrderByDescending(r => (long)r["score"]!)];
        }

        var rank = 0;
        foreach (var r in rounds)
        {
            yield return new JsonObject
            {
                ["rank"] = ++rank,
                ["name"] = (string?)r["name"],
                ["score"] = (long)r["score"]!,
                ["playerId"] = (string?)r["playerId"],
                ["roundId"] = (string?)r["roundId"],
                ["endedUtc"] = (string?)r["endedUtc"],
            };
        }
    }

    private void SendReplay(HttpListenerResponse response, string roundId)
    {
        string? replay;
        lock (_gate)
        {
            replay = _rounds.TryGetValue(roundId, out var round) ? (string?)round["replay"] : null;
        }

        if (replay is null)
        {
            Send(response, 404, Error("no such round"));
            return;
        }

        Send(response, 200, Convert.FromBase64String(replay), "application/octet-stream");
    }

    private static JsonObject Error(string line) => new() { ["error"] = line };

    private static void Send(HttpListenerResponse response, int status, JsonNode body)
    {
        Send(response, status, Encoding.UTF8.GetBytes(body.ToJsonString(new JsonSerializerOptions())), "application/json");
    }

    private static void Send(HttpListenerResponse response, int status, byte[] bytes, string contentType)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
    }
}
