/*
 * Puts a server under concurrent load and returns the figures as JSON. RunAsync registers all the
 * players, starts one PlayAsync task for each, waits for them, then reads the server's metrics.
 * PlayAsync sends a player's rounds through SendAsync, which owns the retry loop, and sorts the
 * answers into counters. The tasks share one HttpClient, the counters and the two timing
 * collections, so counters change only through Interlocked and times go into concurrent bags. The
 * totals are read after every task has ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Pulp.Server.Bench;

/// <summary>A replay the simulated players send, with the mode and score it verifies to.</summary>
internal sealed record SampleRound(string Mode, int Score, string Replay);

/// <summary>
/// Simulated players on loopback: each registers, then sends its rounds one after another,
/// reading a board after each, retrying 429 and 503 as the game does. Every tenth round is sent
/// twice, so the count at the end shows whether anything was counted twice. Submission times are
/// of the answered try: the wait for a worker and the verification.
/// </summary>
internal sealed class LoadRun(Uri server, int players, int rounds, IReadOnlyList<SampleRound> samples, TimeSpan limit)
{
    /// <summary>
    /// Holds one time for each finally answered submission, repeats included, so its count can
    /// exceed the number of rounds.
    /// </summary>
    private readonly ConcurrentBag<double> _submitMs = [];
    private readonly ConcurrentBag<double> _readMs = [];
    private int _accepted;
    private int _repeats;
    private int _refused;
    private int _retries;
    private int _failures;

    public async Task<JsonElement> RunAsync()
    {
        // The limit starts running here, so registration uses up part of it.
        using var cancel = new CancellationTokenSource(limit);
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromMinutes(5),
        };

        var tokens = new string[players];
        // At most 64 registrations run at once. Each iteration writes only its own slot of tokens,
        // so the array needs no lock.
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel.Token }, async (i, ct) =>
        {
            var response = await http.PostAsJsonAsync("/v1/players", new { name = $"Player {i}" }, ct);
            response.EnsureSuccessStatusCode();
            tokens[i] = (await response.Content.ReadFromJsonAsync<JsonElement>(ct)).GetProperty("token").GetString()!;
        });

        // Timed from after registration, so roundsPerSecond covers the rounds alone.
        var started = Stopwatch.GetTimestamp();
        var work = new Task[players];
        var repeatsSent = 0;
        for (var p = 0; p < players; p++)
        {
            // The loop variable is shared by all the lambdas; this copy gives each task its own
            // player number.
            var player = p;
            // The first players take the remainder: 10 rounds over 4 players gives 3, 3, 2 and 2.
            var mine = rounds / players + (player < rounds % players ? 1 : 0);
            // Rounds up to match PlayAsync, which repeats indexes 0, 10, 20 and so on: 12 rounds
            // give 2 repeats, 10 give 1, none give 0. This is the planned number, worked out
            // before anything is sent.
            repeatsSent += (mine + 9) / 10;
            work[p] = Task.Run(() => PlayAsync(http, tokens[player], player, mine, cancel.Token));
        }

        var finished = true;
        try
        {
            // WhenAll completes only when every task has ended, even after a cancellation, so no
            // counter is still moving when the report is built.
            await Task.WhenAll(work);
        }
        catch (OperationCanceledException)
        {
            // The time limit: report what was done by then.
            finished = false;
        }

        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // The run's own token may already be cancelled here, and the metrics are wanted all the
        // same.
        var metrics = await http.GetFromJsonAsync<JsonElement>("/metrics", CancellationToken.None);
        // These member names become the JSON property names, and Program.cs looks up accepted,
        // seconds, repeatsSent and repeatsAnswered by them.
        return JsonSerializer.SerializeToElement(new
        {
            players,
            rounds,
            finished,
            seconds = Math.Round(seconds, 1),
            accepted = _accepted,
            repeatsSent,
            repeatsAnswered = _repeats,
            refused = _refused,
            retries = _retries,
            failures = _failures,
            submitMs = Percentiles(_submitMs),
            readMs = Percentiles(_readMs),
            roundsPerSecond = Math.Round(_accepted / seconds, 1),
            server = metrics,
        });
    }

    private async Task PlayAsync(HttpClient http, string token, int player, int count, CancellationToken cancel)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the players over the samples: with 24 samples, player 3 at round 5 takes (21
            // + 5) % 24 = 2.
            var sample = samples[(player * 7 + i) % samples.Count];
            // Unique to the player and index within a run. The repeat below reuses the same body,
            // and so the same id.
            var roundId = $"bench-{player}-{i}";
            var body = new { roundId, mode = sample.Mode, score = sample.Score, replay = sample.Replay };
            var status = await SendAsync(http, token, body, cancel);
            switch (status)
            {
                case HttpStatusCode.Created:
                    Interlocked.Increment(ref _accepted);
                    break;
                case HttpStatusCode.UnprocessableEntity:
                    Interlocked.Increment(ref _refused);
                    break;
                // Includes 200: a first send must answer 201, since 200 is what a repeat is
                // expected to get.
                default:
                    Interlocked.Increment(ref _failures);
                    break;
            }

            if (i % 10 == 0)
            {
                // The same round again, as after a lost answer: it must come back 200 and count once.
                if (await SendAsync(http, token, body, cancel) == HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref _repeats);
                }
                else
                {
                    Interlocked.Increment(ref _failures);
                }
            }

            // Board reads are not retried, so a 429 or 503 here counts as a failure, though its
            // time is still recorded.
            var read = Stopwatch.GetTimestamp();
            using var board = await http.GetAsync($"/v1/leaderboards/{sample.Mode}/top?n=10", cancel);
            _readMs.Add(Stopwatch.GetElapsedTime(read).TotalMilliseconds);
            if (!board.IsSuccessStatusCode)
            {
                Interlocked.Increment(ref _failures);
            }
        }
    }

    private async Task<HttpStatusCode> SendAsync(HttpClient http, string token, object body, CancellationToken cancel)
    {
        // As the game's client does: 429 and 503 are tried again, with a growing pause, until the run's time is up.
        for (var attempt = 0; ; attempt++)
        {
            // A request message can be sent only once, so each attempt builds a new one.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/rounds") { Content = JsonContent.Create(body) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var sent = Stopwatch.GetTimestamp();
            using var response = await http.SendAsync(request, cancel);
            if (response.StatusCode is not (HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests))
            {
                _submitMs.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                return response.StatusCode;
            }

            Interlocked.Increment(ref _retries);
            // The pause doubles from 200 ms to 3200, then stays at 5000; capping the shift at 5
            // keeps it from overflowing. The wait is half the pause plus a random part of the
            // other half, 100 to 199 ms at first, so refused players do not all return together.
            var pause = Math.Min(5000, 200 * (1 << Math.Min(attempt, 5)));
            await Task.Delay(TimeSpan.FromMilliseconds(pause / 2 + Random.Shared.Next(pause / 2)), cancel);
        }
    }

    private static object Percentiles(ConcurrentBag<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Takes the sample at the rounded-down rank without interpolating: of 10 sorted times, p50
        // is index 5 and p99 is index 9. An empty set gives 0.
        double At(double f) => sorted.Length == 0 ? 0 : Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(f * sorted.Length))], 1);
        return new { count = sorted.Length, p50 = At(0.5), p99 = At(0.99), max = sorted.Length == 0 ? 0 : Math.Round(sorted[^1], 1) };
    }
}
