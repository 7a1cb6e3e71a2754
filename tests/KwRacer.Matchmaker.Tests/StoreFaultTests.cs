/*
 * Drives the matchmaker over HTTP, through a harness each test starts, and checks what callers get
 * when requests race, the match list grows or redis-server goes away. The outage test stops its
 * server and so starts one of its own; the others share the class fixture's Redis, where one test
 * finds what another left unless it flushes first. Key lifetimes and command counts, which HTTP
 * answers can't show, are read over a second connection straight to Redis.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using StackExchange.Redis;

namespace KwRacer.Matchmaker.Tests;

/// <summary>The service under races and outages of its store, in memory and in a Redis of its own.</summary>
public class StoreFaultTests(RedisServer redis) : IClassFixture<RedisServer>
{
    /// <summary>
    /// One client sends 300 rounds of ten requests, or 550 creates, in quick succession, so the
    /// rate limits are raised out of the way.
    /// </summary>
    private static readonly string[] Unlimited = ["--Matchmaker:RequestsPerSecond=1000000", "--Matchmaker:RequestBurst=1000000"];

    private string[] Settings(string store) =>
        store == "redis" ? [.. Unlimited, "--Matchmaker:Redis=" + redis.ConnectionString] : Unlimited;

    private static async Task<CreatedMatch> Create(HttpClient http, string name = "Race", string password = "")
    {
        HttpResponseMessage response = await http.PostAsJsonAsync("matches", new { name, size = 8, advertise = true, password, port = 7777 });
        Assert.True(response.StatusCode == HttpStatusCode.Created, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<CreatedMatch>())!;
    }

    private static HttpRequestMessage AsHost(HttpMethod method, string path, string token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return request;
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("redis")]
    public async Task Heartbeats_racing_a_destroy_get_no_500_and_leave_no_match_behind(string store)
    {
        Assert.True(redis.Available, "redis-server is needed: apt-get install redis-server (.ci/run installs it)");
        await using var service = await ServiceHarness.Start(null, Settings(store));
        var answers = new List<HttpStatusCode>();
        for (int round = 0; round < 300; round++)
        {
            CreatedMatch match = await Create(service.Http);
            // Select is lazy, so no heartbeat goes out here. They are sent when the spread inside
            // WhenAll walks the query, after the DELETE below has been started, so they chase a
            // match that is going away. A ToList here would send them first.
            IEnumerable<Task<HttpResponseMessage>> beats = Enumerable.Range(0, 8).Select(size =>
                service.Http.SendAsync(AsHost(HttpMethod.Post, $"matches/{match.networkId}/heartbeat", match.hostToken, new { currentSize = size })));
            Task<HttpResponseMessage> destroy = service.Http.SendAsync(AsHost(HttpMethod.Delete, $"matches/{match.networkId}", match.hostToken));
            answers.AddRange((await Task.WhenAll([.. beats, destroy])).Select(r => r.StatusCode));
        }
        Assert.DoesNotContain(HttpStatusCode.InternalServerError, answers);
        Assert.Empty((await service.Http.GetFromJsonAsync<MatchPage>("matches?pageSize=100&name=Race"))!.matches);
        if (store != "redis") return;

        using ConnectionMultiplexer direct = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString);
        IServer server = direct.GetServer(direct.GetEndPoints()[0]);
        // KeyTimeToLiveAsync gives null for a key with no expiry. Such a leftover would stay in
        // Redis for good even if the list no longer shows it; one with an expiry goes by itself
        // and is tolerated.
        var forever = new List<string>();
        await foreach (RedisKey key in server.KeysAsync(pattern: "kwracer:mm:match:*"))
            if (await direct.GetDatabase().KeyTimeToLiveAsync(key) is null) forever.Add(key.ToString());
        Assert.Empty(forever);
    }

    [Fact]
    public async Task Redis_lists_page_filter_by_name_and_leave_out_private_matches_as_memory_does()
    {
        Assert.True(redis.Available, "redis-server is needed");
        // The flush needs allowAdmin on this client, and runs before the service starts so that
        // the scenario finds no matches other tests left in the shared Redis.
        using (ConnectionMultiplexer direct = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString + ",allowAdmin=true"))
            await direct.GetServer(direct.GetEndPoints()[0]).FlushDatabaseAsync();
        await using var service = await ServiceHarness.Start(null, Settings("redis"));
        await MatchServiceTests.ListScenario(service.Http);
    }

    [Fact]
    public async Task A_redis_list_page_costs_the_same_at_any_list_size()
    {
        Assert.True(redis.Available, "redis-server is needed");
        await using var service = await ServiceHarness.Start(null, Settings("redis"));
        using ConnectionMultiplexer direct = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString + ",allowAdmin=true");
        IServer server = direct.GetServer(direct.GetEndPoints()[0]);

        async Task<long> CommandsForOnePage()
        {
            // The counters cover the whole server, so they are zeroed just before the page is
            // fetched. The reset itself is counted, hence the cmdstat_config filter below.
            await server.ExecuteAsync("CONFIG", "RESETSTAT");
            Assert.Equal(20, (await service.Http.GetFromJsonAsync<MatchPage>("matches?page=1&pageSize=20"))!.matches.Count);
            string stats = await server.InfoRawAsync("commandstats") ?? "";
            // A line such as "cmdstat_get:calls=12,usec=40" is cut after "calls=" and at the next
            // comma, and adds 12 to the sum.
            return stats.Split('\n').Where(l => l.StartsWith("cmdstat_", StringComparison.Ordinal) && !l.StartsWith("cmdstat_config", StringComparison.Ordinal))
                .Sum(l => long.Parse(l.Split("calls=")[1].Split(',')[0]));
        }

        async Task CreateMany(int count, string name)
        {
            // Creates go out 25 at a time, so count should be a multiple of 25: 30 would make 50.
            for (int i = 0; i < count; i += 25) await Task.WhenAll(Enumerable.Range(i, 25).Select(n => Create(service.Http, $"{name} {n}")));
        }

        await CreateMany(50, "Small");
        long small = await CommandsForOnePage();
        await CreateMany(500, "Large");
        long large = await CommandsForOnePage();
        // With 500 more matches, one command per match would go far past the slack of 5; the lower
        // bound of 1 catches a count that read nothing.
        Assert.InRange(large, 1, small + 5);
    }

    [Fact]
    public async Task While_redis_is_down_health_says_so_requests_fail_at_once_with_a_reason_and_the_service_recovers()
    {
        using var own = new RedisServer();
        Assert.True(own.Available, "redis-server is needed");
        await using var service = await ServiceHarness.Start(null, "--Matchmaker:Redis=" + own.ConnectionString);
        await Create(service.Http, "Before");
        Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("health")).StatusCode);

        own.Stop();
        // The service may notice the lost connection only after a while, so the checks on its
        // answers wait until health reports it.
        await Until(async () => (await service.Http.GetAsync("health")).StatusCode == HttpStatusCode.ServiceUnavailable);
        HttpResponseMessage health = await service.Http.GetAsync("health");
        HealthAnswer said = (await health.Content.ReadFromJsonAsync<HealthAnswer>())!;
        Assert.Equal(("unavailable", "redis"), (said.status, said.store));
        HttpResponseMessage list = await service.Http.GetAsync("matches");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, list.StatusCode);
        Assert.Contains("Redis", (await list.Content.ReadFromJsonAsync<ServiceError>())!.error);
        Assert.NotNull(list.Headers.RetryAfter);

        own.Start();
        await Until(async () => (await service.Http.GetAsync("health")).StatusCode == HttpStatusCode.OK);
        // The service was not restarted, so it must reconnect by itself; a create and a list prove
        // writing and reading beyond what health says.
        await Create(service.Http, "After");
        Assert.Single((await service.Http.GetFromJsonAsync<MatchPage>("matches?name=After"))!.matches);
    }

    /// <summary>Waits, with a generous bound, for the service to get somewhere.</summary>
    private static async Task Until(Func<Task<bool>> condition)
    {
        var clock = Stopwatch.StartNew();
        // The time is checked between attempts: a condition met at once costs no wait, and an
        // attempt that hangs is not cut short.
        while (!await condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the service did not get there in time");
            await Task.Delay(50);
        }
    }
}
