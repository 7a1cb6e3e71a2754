using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using KwRacer.Matchmaker;
using StackExchange.Redis;

namespace KwRacer.NetBench;

/// <summary>The matchmaking service under races, an outage of its Redis, and a long Redis list.</summary>
internal static class ServiceFaults
{
    private const int Workers = 50;

    /// <summary>Each round creates a match, then sends 8 heartbeats and its destroy at once; counts the answers and, in Redis, the match keys left without a time to live.</summary>
    public static async Task<int> Races(int rounds, bool useRedis)
    {
        await using ServiceRig rig = await ServiceRig.Start(useRedis);
        HttpClient http = rig.Http[0];
        var answers = new ConcurrentDictionary<HttpStatusCode, long>();
        int next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(async () =>
        {
            while (Interlocked.Increment(ref next) < rounds)
            {
                using HttpResponseMessage create = await http.PostAsJsonAsync("matches", new { name = "Race", size = 8, advertise = true, port = 7777 });
                CreatedMatch match = (await create.Content.ReadFromJsonAsync<CreatedMatch>())!;
                IEnumerable<Task<HttpStatusCode>> beats = Enumerable.Range(0, 8).Select(size => Heartbeat(http, match, size));
                HttpStatusCode[] codes = await Task.WhenAll([.. beats, MatchmakerLoad.Delete(http, match.networkId, match.hostToken)]);
                foreach (HttpStatusCode code in codes) answers.AddOrUpdate(code, 1, (_, n) => n + 1);
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        long errors = answers.GetValueOrDefault(HttpStatusCode.InternalServerError);
        string counts = string.Join(" ", answers.OrderBy(a => a.Key).Select(a => $"{(int)a.Key}={a.Value}"));
        Console.WriteLine($"races store={(useRedis ? "redis" : "memory")} rounds={rounds} seconds={seconds:0.0} answers {counts} answers_500={errors}");
        if (!useRedis) return errors == 0 ? 0 : 1;

        using ConnectionMultiplexer direct = await ConnectionMultiplexer.ConnectAsync(rig.RedisConnection);
        IServer server = direct.GetServer(direct.GetEndPoints()[0]);
        long keys = 0, forever = 0;
        await foreach (RedisKey key in server.KeysAsync(pattern: "kwracer:mm:*"))
        {
            keys++;
            if (key.ToString().Contains(":match:", StringComparison.Ordinal) && await direct.GetDatabase().KeyTimeToLiveAsync(key) is null) forever++;
        }
        Console.WriteLine($"races redis_keys={keys} match_keys_without_ttl={forever}");
        return errors == 0 && forever == 0 ? 0 : 1;
    }

    private static async Task<HttpStatusCode> Heartbeat(HttpClient http, CreatedMatch match, int size)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"matches/{match.networkId}/heartbeat") { Content = JsonContent.Create(new { currentSize = size }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", match.hostToken);
        using HttpResponseMessage response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Redis is killed, then started again; then it hangs (stopped by a signal, its connections open) and
    /// wakes. For each: how soon /health says 503, how long requests take to fail meanwhile, how soon the
    /// service is back.
    /// </summary>
    public static async Task<int> Outage()
    {
        await using ServiceRig rig = await ServiceRig.Start(useRedis: true);
        bool killed = await Episode(rig, "killed", () => rig.StopRedis(), () => rig.StartRedis());
        bool hung = await Episode(rig, "hung", () => Signal(rig, "STOP"), () => Signal(rig, "CONT"));
        return killed && hung ? 0 : 1;
    }

    private static Task Signal(ServiceRig rig, string name)
    {
        rig.SignalRedis(name);
        return Task.CompletedTask;
    }

    private static async Task<bool> Episode(ServiceRig rig, string how, Func<Task> fail, Func<Task> recover)
    {
        HttpClient http = rig.Http[0];
        (await http.PostAsJsonAsync("matches", new { name = "Before", size = 4, advertise = true, port = 7777 })).EnsureSuccessStatusCode();

        var clock = Stopwatch.StartNew();
        await fail();
        double toUnhealthy = await Until(http, HttpStatusCode.ServiceUnavailable, clock);
        var failures = new List<(double seconds, HttpStatusCode status, string body)>();
        for (int i = 0; i < 10; i++)
        {
            var request = Stopwatch.StartNew();
            using HttpResponseMessage list = await http.GetAsync("matches");
            failures.Add((request.Elapsed.TotalSeconds, list.StatusCode, await list.Content.ReadAsStringAsync()));
        }
        clock.Restart();
        await recover();
        double toHealthy = await Until(http, HttpStatusCode.OK, clock);
        using HttpResponseMessage after = await http.PostAsJsonAsync("matches", new { name = "After", size = 4, advertise = true, port = 7777 });

        Console.WriteLine($"outage redis={how} health_503_after_s={toUnhealthy:0.000} requests_while_down={failures.Count} " +
            $"statuses={string.Join(",", failures.Select(f => (int)f.status).Distinct())} slowest_failure_s={failures.Max(f => f.seconds):0.000}");
        Console.WriteLine($"outage redis={how} body=\"{failures[0].body}\"");
        Console.WriteLine($"outage redis={how} health_200_after_recovery_s={toHealthy:0.000} create_after={(int)after.StatusCode}");
        return toUnhealthy <= 1 && failures.All(f => f.status == HttpStatusCode.ServiceUnavailable) && after.StatusCode == HttpStatusCode.Created;
    }

    private static async Task<double> Until(HttpClient http, HttpStatusCode wanted, Stopwatch clock)
    {
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            using HttpResponseMessage health = await http.GetAsync("health");
            if (health.StatusCode == wanted) return clock.Elapsed.TotalSeconds;
            await Task.Delay(5);
        }
        return double.NaN;
    }

    /// <summary>A page of 20 among that many live matches, in Redis and in memory: first, middle and last page, and a name filter.</summary>
    public static async Task<int> RedisList(int matches)
    {
        int status = 0;
        foreach (bool useRedis in new[] { true, false })
        {
            await using ServiceRig rig = await ServiceRig.Start(useRedis);
            HttpClient http = rig.Http[0];
            var seed = Stopwatch.StartNew();
            for (int i = 0; i < matches; i += 500)
                await Task.WhenAll(Enumerable.Range(i, Math.Min(500, matches - i)).Select(n => rig.Store.AddAsync(new StoredMatch(
                    Secrets.NewMatchId(), $"Match {n}", 8, 1, true, "", "127.0.0.1", 7777, 0, 0, Secrets.HashToken("t" + n)))));
            Console.WriteLine($"list store={(useRedis ? "redis" : "memory")} matches={matches} seeded_s={seed.Elapsed.TotalSeconds:0.0}");
            foreach (string query in new[] { "page=0&pageSize=20", $"page={matches / 40}&pageSize=20", $"page={matches / 20 - 1}&pageSize=20", "page=0&pageSize=20&name=Match%201999" })
            {
                var times = new List<double>();
                int count = 0;
                for (int i = 0; i < 100; i++)
                {
                    var clock = Stopwatch.StartNew();
                    MatchPage page = (await http.GetFromJsonAsync<MatchPage>("matches?" + query))!;
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    count = page.matches.Count;
                }
                times.Sort();
                Console.WriteLine($"list store={(useRedis ? "redis" : "memory")} query=\"{query}\" matches_on_page={count} ms median={times[50]:0.00} p95={times[95]:0.00} max={times[^1]:0.00}");
                if (useRedis && !query.Contains("name=") && times[50] >= 10) status = 1;
            }
        }
        return status;
    }
}
