/*
 * Turns the leaderboard server's endpoints into typed calls. Each public request method supplies
 * only a path, an optional token and body, and a way to read the answer; one private SendAsync
 * does the rest. It sends the request, lets Classify sort the status, then reads either the value
 * or the server's error line into a ServerReply. All calls share one HttpClient, which lives until
 * Dispose. ServerSocialService builds an instance per chosen address and hands it to its reads and
 * to the RoundOutbox.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pulp.Engine;

/// <summary>
/// The leaderboard server's HTTP API, one method a call. Never on the frame: every call is awaited
/// on a background task. Redirects are not followed (a bearer token must not travel to another
/// host), answers are read up to a bound, and a failure is a <see cref="ServerReply{T}"/>, never
/// an exception. No message built here carries the token.
/// </summary>
public sealed class ServerApi : IDisposable
{
    /// <summary>The longest answer read: a board of rows is a few kilobytes.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private readonly HttpClient _http;

    public ServerApi(Uri address, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        Address = address;
        // A handler passed in is used as it is, so its redirect and connection settings are the
        // caller's to choose. Either way the client owns it and disposes it.
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The timeout covers a whole call, body included, since answers are buffered before
        // SendAsync returns. A body over 1,048,576 bytes makes the client throw
        // HttpRequestException, which ends as Retry.
        _http = new HttpClient(handler, disposeHandler: true)
        {
            BaseAddress = address,
            Timeout = timeout ?? TimeSpan.FromSeconds(15),
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Pulp", typeof(ServerApi).Assembly.GetName().Version?.ToString(3) ?? "0"));
    }

    public Uri Address { get; }

    /// <summary>
    /// Sends no token, because the answer to this call is what brings one.
    /// </summary>
    public Task<ServerReply<PlayerRegistration>> RegisterAsync(string name, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/players", null, JsonContent.Create(new PlayerName(name), ServerJson.Default.PlayerName), ServerJson.Default.PlayerRegistration, cancel);

    /// <summary>
    /// The caller sets RoundId once and keeps it across retries, so a round whose answer was lost
    /// can be sent again.
    /// </summary>
    public Task<ServerReply<RoundAccepted>> SubmitAsync(string token, RoundSubmission round, CancellationToken cancel) =>
        SendAsync(HttpMethod.Post, "v1/rounds", token, JsonContent.Create(round, ServerJson.Default.RoundSubmission), ServerJson.Default.RoundAccepted, cancel);

    /// <summary>
    /// The mode is escaped so that a slash or question mark in it stays inside its own path
    /// segment, and the count is formatted the same in every culture.
    /// </summary>
    public Task<ServerReply<List<ServerRow>>> TopAsync(string mode, int count, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(mode)}/top?n={count.ToString(CultureInfo.InvariantCulture)}", null, null, ServerJson.Default.ListServerRow, cancel);

    /// <summary>
    /// A 404 comes back as NotFound rather than as a failure to retry.
    /// </summary>
    public Task<ServerReply<ServerRow>> PlayerAsync(string mode, string playerId, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(mode)}/players/{Uri.EscapeDataString(playerId)}", null, null, ServerJson.Default.ServerRow, cancel);

    public Task<ServerReply<DailyChallenge>> ChallengeAsync(CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, "v1/challenge/today", null, null, ServerJson.Default.DailyChallenge, cancel);

    /// <summary>The top of a day's challenge board (<paramref name="date"/> as yyyy-MM-dd, UTC).</summary>
    public Task<ServerReply<List<ServerRow>>> ChallengeTopAsync(string date, int count, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/challenge/{Uri.EscapeDataString(date)}/top?n={count.ToString(CultureInfo.InvariantCulture)}", null, null, ServerJson.Default.ListServerRow, cancel);

    /// <summary>A stored round's replay file, as the server keeps it (bounded like every answer).</summary>
    public Task<ServerReply<byte[]>> ReplayAsync(string roundId, CancellationToken cancel) =>
        SendAsync(HttpMethod.Get, $"v1/rounds/{Uri.EscapeDataString(roundId)}/replay", null, null, ReadBytes, cancel);

    public void Dispose() => _http.Dispose();

    /// <summary>Sorts a status into what the caller does next: use it, try later, or give up.</summary>
    public static ServerOutcome Classify(HttpStatusCode status) => (int)status switch
    {
        >= 200 and < 300 => ServerOutcome.Ok,
        404 => ServerOutcome.NotFound,
        408 or 425 or 429 => ServerOutcome.Retry,
        >= 500 => ServerOutcome.Retry,
        _ => ServerOutcome.Refused,
    };

    /// <summary>
    /// Wraps the source-generated JSON type in a read delegate, so JSON and raw byte answers share
    /// the sending and error handling below.
    /// </summary>
    private Task<ServerReply<T>> SendAsync<T>(HttpMethod method, string path, string? token, HttpContent? body, JsonTypeInfo<T> answer, CancellationToken cancel) =>
        SendAsync(method, path, token, body, (content, c) => content.ReadFromJsonAsync(answer, c), cancel);

    /// <summary>
    /// An empty body gives an empty array, not null, so it counts as Ok.
    /// </summary>
    private static async Task<byte[]?> ReadBytes(HttpContent content, CancellationToken cancel) =>
        await content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);

    /// <summary>
    /// Cancellation through the caller's token is the one expected end that is not turned into a
    /// reply: it is thrown on, and ServerRead.Start catches it.
    /// </summary>
    private async Task<ServerReply<T>> SendAsync<T>(HttpMethod method, string path, string? token, HttpContent? body, Func<HttpContent, CancellationToken, Task<T?>> read, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, path) { Content = body };
        if (token is not null)
        {
            // Set on this request and not in the client's default headers, so calls made without a
            // token never carry one.
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        try
        {
            // ResponseContentRead buffers the whole body here, so the size bound and timeout apply
            // before anything is parsed.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // With redirects off, a 302 arrives here as an answer and falls to Refused.
            var outcome = Classify(response.StatusCode);
            var retryAfter = RetryAfter(response);
            if (outcome == ServerOutcome.Ok)
            {
                var value = await read(response.Content, cancel).ConfigureAwait(false);
                // A body holding the JSON literal null is valid but carries no value. It becomes
                // Retry, so an Ok reply always has one.
                return value is null
                    ? new ServerReply<T>(ServerOutcome.Retry, default, status, "the server's answer was empty", retryAfter)
                    : new ServerReply<T>(ServerOutcome.Ok, value, status, string.Empty, null);
            }

            return new ServerReply<T>(outcome, default, status, await ErrorLine(response, cancel).ConfigureAwait(false), retryAfter);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation too; the filter tells it apart
            // by the caller's token not being cancelled. Status 0 means no usable answer.
            return new ServerReply<T>(ServerOutcome.Retry, default, 0, "no answer in time", null);
        }
        catch (HttpRequestException e)
        {
            return new ServerReply<T>(ServerOutcome.Retry, default, 0, e.HttpRequestError == HttpRequestError.Unknown ? "network error" : $"network error: {e.HttpRequestError}", null);
        }
        catch (JsonException)
        {
            // A success status with a malformed or empty JSON body lands here, so the reply has
            // status 0 and not 200.
            return new ServerReply<T>(ServerOutcome.Retry, default, 0, "the server's answer could not be read", null);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
        {
            return delta;
        }

        // A date is turned into a wait measured on this machine's clock, so one already past gives
        // a negative span. With no header the result is null.
        return header?.Date is { } date ? date - DateTimeOffset.UtcNow : null;
    }

    // The server's own line ({"error": "..."}), short and printable, else the status.
    private static async Task<string> ErrorLine(HttpResponseMessage response, CancellationToken cancel)
    {
        // Stands alone when the body has no usable error; otherwise it is the prefix, as in "HTTP
        // 422: unknown mode".
        var fallback = $"HTTP {(int)response.StatusCode}";
        try
        {
            var error = await response.Content.ReadFromJsonAsync(ServerJson.Default.ServerError, cancel).ConfigureAwait(false);
            if (error?.Error is { Length: > 0 } line)
            {
                var clean = new System.Text.StringBuilder(Math.Min(line.Length, 200));
                foreach (var c in line)
                {
                    // Counts kept characters only, so skipped control characters don't use up the
                    // 200.
                    if (clean.Length == 200)
                    {
                        break;
                    }

                    if (!char.IsControl(c))
                    {
                        clean.Append(c);
                    }
                }

                return $"{fallback}: {clean}";
            }
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or NotSupportedException)
        {
        }

        // A body that is not the expected JSON must not hide the status, so the failures caught
        // above end here.
        return fallback;
    }
}
