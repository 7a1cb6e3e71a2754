using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Networking;

/// <summary>One entry of the matchmaking service's match list.</summary>
public sealed record MatchListing(ulong networkId, string name, int currentSize, int maxSize, bool isPrivate);

/// <summary>A match this device created or joined: where its host listens. The host token stays inside the client.</summary>
public sealed record MatchInfo(ulong networkId, string name, string address, int port, int size);

/// <summary>
/// Talks to the matchmaking service over HTTP: list, create, join and destroy matches, and the heartbeats
/// that keep a created match listed. Requests run in the background; each answer is handed to its callback
/// on the main thread in <see cref="Pump"/>, which the network manager calls every frame. The secret host
/// token of a created match is kept here, sent only to the service, and never logged.
/// </summary>
public sealed class MatchmakingClient : IDisposable
{
    public const int DefaultPort = 1337;

    /// <summary>How often a created match tells the service it is still alive; the service forgets silent matches.</summary>
    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(5);

    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly Dictionary<ulong, string> hostTokens = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private (MatchInfo match, Func<int> currentSize, TimeSpan due)? keepAlive;
    private bool heartbeatInFlight;

    // The client itself holds one use of the HTTP connection and each request in flight one more: a request sent
    // just before the client is stopped (the host's destroy as it leaves) still reaches the service.
    private int httpUses = 1;

    public MatchmakingClient(string host, int port = DefaultPort, bool useTls = false)
    {
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown) throw new ArgumentException($"'{host}' is not a host name or address.", nameof(host));
        if (port is <= 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 1 to 65535.");
        BaseAddress = new UriBuilder(useTls ? "https" : "http", host, port).Uri;
        http = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
    }

    public Uri BaseAddress { get; }

    /// <summary>Requests sent whose answers have not been handed over yet.</summary>
    public int Pending { get; private set; }

    public void ListMatches(int startPage, int resultPageSize, string matchNameFilter, bool filterOutPrivateMatches,
        int eloScoreTarget, int requestDomain, Action<bool, string, List<MatchListing>?> callback)
    {
        string query = $"matches?page={startPage}&pageSize={resultPageSize}&name={Uri.EscapeDataString(matchNameFilter)}" +
                       $"&excludePrivate={(filterOutPrivateMatches ? "true" : "false")}&domain={requestDomain}&eloScore={eloScoreTarget}";
        Run(async () =>
        {
            using HttpResponseMessage response = await http.GetAsync(query);
            if (!response.IsSuccessStatusCode) return Failure<List<MatchListing>>(await ErrorOf(response));
            var page = await response.Content.ReadFromJsonAsync<MatchPage>(json);
            return (true, "", page?.matches ?? new List<MatchListing>(), null);
        }, callback);
    }

    /// <summary>Creates a match; the host address is the one the service sees when the public address is empty.</summary>
    public void CreateMatch(string matchName, uint matchSize, bool matchAdvertise, string matchPassword, string publicClientAddress,
        string privateClientAddress, int eloScoreForMatch, int requestDomain, int gamePort, Action<bool, string, MatchInfo?> callback)
    {
        var body = new CreateRequest(matchName, (int)Math.Min(matchSize, int.MaxValue), matchAdvertise, matchPassword, publicClientAddress,
            privateClientAddress, eloScoreForMatch, requestDomain, gamePort);
        Run(async () =>
        {
            using HttpResponseMessage response = await http.PostAsJsonAsync("matches", body, json);
            if (!response.IsSuccessStatusCode) return Failure<MatchInfo>(await ErrorOf(response));
            CreateAnswer? created = await response.Content.ReadFromJsonAsync<CreateAnswer>(json);
            if (created is null) return Failure<MatchInfo>("empty answer");
            var info = new MatchInfo(created.networkId, created.name, created.address, created.port, created.size);
            return (true, "", info, created.hostToken);
        }, callback);
    }

    public void JoinMatch(ulong networkId, string matchPassword, string publicClientAddress, string privateClientAddress,
        int eloScoreForClient, int requestDomain, Action<bool, string, MatchInfo?> callback)
    {
        var body = new JoinRequest(matchPassword, publicClientAddress, privateClientAddress, eloScoreForClient, requestDomain);
        Run(async () =>
        {
            using HttpResponseMessage response = await http.PostAsJsonAsync($"matches/{networkId}/join", body, json);
            if (!response.IsSuccessStatusCode) return Failure<MatchInfo>(await ErrorOf(response));
            MatchInfo? info = await response.Content.ReadFromJsonAsync<MatchInfo>(json);
            return info is null ? Failure<MatchInfo>("empty answer") : (true, "", info, null);
        }, callback);
    }

    /// <summary>Destroys a match this device created; without its host token the service refuses.</summary>
    public void DestroyMatch(ulong networkId, int requestDomain, Action<bool, string> callback)
    {
        if (keepAlive?.match.networkId == networkId) keepAlive = null;
        hostTokens.Remove(networkId, out string? token);
        Pending++;
        InBackground(async () =>
        {
            (bool ok, string info) result;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Delete, $"matches/{networkId}?domain={requestDomain}");
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage response = await http.SendAsync(request);
                result = response.IsSuccessStatusCode ? (true, "") : (false, await ErrorOf(response));
            }
            catch (Exception e) when (IsRequestFailure(e))
            {
                result = (false, e.Message);
            }
            answers.Enqueue(() => callback(result.ok, result.info));
        });
    }

    /// <summary>Sends a heartbeat for a created match every <see cref="HeartbeatInterval"/>, with its current number of players.</summary>
    public void KeepAlive(MatchInfo match, Func<int> currentSize) => keepAlive = (match, currentSize, clock.Elapsed);

    /// <summary>Hands the answers that have arrived to their callbacks and sends a heartbeat when one is due; main thread.</summary>
    public void Pump()
    {
        while (answers.TryDequeue(out Action? answer))
        {
            Pending--;
            answer();
        }
        if (keepAlive is { } alive && !heartbeatInFlight && clock.Elapsed >= alive.due) SendHeartbeat(alive.match, alive.currentSize());
    }

    /// <summary>Stops the client: no answer is handed over any more; requests already sent are finished first.</summary>
    public void Dispose() => ReleaseHttp();

    private void ReleaseHttp()
    {
        if (Interlocked.Decrement(ref httpUses) == 0) http.Dispose();
    }

    /// <summary>Runs a request on the thread pool while holding a use of the HTTP connection.</summary>
    private void InBackground(Func<Task> request)
    {
        Interlocked.Increment(ref httpUses);
        _ = Task.Run(async () =>
        {
            try { await request(); }
            finally { ReleaseHttp(); }
        });
    }

    private void SendHeartbeat(MatchInfo match, int currentSize)
    {
        if (!hostTokens.TryGetValue(match.networkId, out string? token)) return;
        keepAlive = (match, keepAlive!.Value.currentSize, clock.Elapsed + HeartbeatInterval);
        heartbeatInFlight = true;
        Pending++;
        InBackground(async () =>
        {
            string? problem = null;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, $"matches/{match.networkId}/heartbeat")
                {
                    Content = JsonContent.Create(new HeartbeatRequest(currentSize), options: json),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using HttpResponseMessage response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) problem = await ErrorOf(response);
            }
            catch (Exception e) when (IsRequestFailure(e))
            {
                problem = e.Message;
            }
            answers.Enqueue(() =>
            {
                heartbeatInFlight = false;
                if (problem is not null) Log.Warning($"Match {match.networkId} heartbeat failed: {problem}");
            });
        });
    }

    private void Run<T>(Func<Task<(bool ok, string info, T? value, string? token)>> request, Action<bool, string, T?> callback) where T : class
    {
        Pending++;
        InBackground(async () =>
        {
            (bool ok, string info, T? value, string? token) result;
            try
            {
                result = await request();
            }
            catch (Exception e) when (IsRequestFailure(e))
            {
                result = (false, e.Message, null, null);
            }
            answers.Enqueue(() =>
            {
                if (result.token is not null && result.value is MatchInfo created) hostTokens[created.networkId] = result.token;
                callback(result.ok, result.info, result.value);
            });
        });
    }

    /// <summary>A request that failed on the way or came back garbled, or a client disposed while it ran: an answer of failure, never an exception.</summary>
    private static bool IsRequestFailure(Exception e) =>
        e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException or ObjectDisposedException;

    private static (bool ok, string info, T? value, string? token) Failure<T>(string info) where T : class => (false, info, null, null);

    private static async Task<string> ErrorOf(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        try
        {
            ServiceError? error = JsonSerializer.Deserialize<ServiceError>(text, json);
            if (error?.error is { Length: > 0 } message) return $"{(int)response.StatusCode}: {message}";
        }
        catch (JsonException)
        {
        }
        return $"{(int)response.StatusCode} {(response.StatusCode == HttpStatusCode.TooManyRequests ? "too many requests" : response.ReasonPhrase)}";
    }

    private sealed record MatchPage(int page, int pageSize, List<MatchListing> matches);
    private sealed record CreateRequest(string name, int size, bool advertise, string password, string publicAddress, string privateAddress, int eloScore, int domain, int port);
    private sealed record CreateAnswer(ulong networkId, string hostToken, string name, string address, int port, int size);
    private sealed record JoinRequest(string password, string publicAddress, string privateAddress, int eloScore, int domain);
    private sealed record HeartbeatRequest(int currentSize);
    private sealed record ServiceError(string error);
}
