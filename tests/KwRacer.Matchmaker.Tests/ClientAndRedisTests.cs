/*
 * Runs the engine's MatchmakingClient against service instances started for the test, two of the
 * tests with a Redis store behind them. The client answers through callbacks, so Await starts a
 * request and pumps the client until the callback has stored an Answer. The Redis tests take one
 * server from the class fixture and pass its address to the service as a setting. The tests at the
 * end cover a client that finds no service to talk to.
 */
using System.Diagnostics;
using KwRacer.Engine.Networking;

namespace KwRacer.Matchmaker.Tests;

/// <summary>The engine's matchmaking client against the real service, and two service instances sharing one Redis.</summary>
public class ClientAndRedisTests(RedisServer redis) : IClassFixture<RedisServer>
{
    /// <summary>
    /// Starts one request and pumps its client until the callback delivers, or throws after 20
    /// seconds. T must be a class because null stands for "no answer yet".
    /// </summary>
    private static T Await<T>(MatchmakingClient client, Func<Action<T>, Action> start) where T : class
    {
        T? answer = null;
        start(a => answer = a)();
        var clock = Stopwatch.StartNew();
        while (answer is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            client.Pump();
            Thread.Sleep(5);
        }
        return answer ?? throw new Xunit.Sdk.XunitException("the service did not answer");
    }

    /// <summary>
    /// Packs the callback's arguments into one object, so a failed request with a null Value still
    /// ends the wait in Await.
    /// </summary>
    private sealed record Answer<T>(bool Ok, string Info, T? Value);

    [Fact]
    public async Task A_destroy_sent_just_before_the_client_is_stopped_still_reaches_the_service()
    {
        await using var service = await ServiceHarness.Start();
        using var watcher = new MatchmakingClient("127.0.0.1", service.Port);
        var host = new MatchmakingClient("127.0.0.1", service.Port);
        var created = Await<Answer<MatchInfo>>(host, done => () => host.CreateMatch("Room-Race-Desert-4", 4, true, "", "", "", 0, 0, 7777,
            (ok, info, match) => done(new(ok, info, match))));
        Assert.True(created.Ok, created.Info);

        // Nothing pumps the host client after this call and Dispose follows directly, so the
        // request has to get out through the shutdown itself. The callback is empty because its
        // answer is not what is tested.
        host.DestroyMatch(created.Value!.networkId, 0, (_, _) => { });
        host.Dispose();

        var clock = Stopwatch.StartNew();
        List<KwRacer.Engine.Networking.MatchListing>? listed;
        // The watcher asks again until the list is empty, as the destroy may arrive after the
        // first listing. A null list does not match Count 0 either, so a failed listing repeats
        // the loop instead of passing as an empty one.
        do
        {
            listed = Await<Answer<List<KwRacer.Engine.Networking.MatchListing>>>(watcher, done => () => watcher.ListMatches(0, 20, "", false, 0, 0,
                (ok, info, list) => done(new(ok, info, list)))).Value;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the match is still listed");
        } while (listed is not { Count: 0 });
    }

    [Fact]
    public async Task The_engine_client_creates_lists_joins_and_destroys_and_keeps_the_token_to_itself()
    {
        await using var service = await ServiceHarness.Start();
        using var client = new MatchmakingClient("127.0.0.1", service.Port);
        using var stranger = new MatchmakingClient("127.0.0.1", service.Port);

        var created = Await<Answer<MatchInfo>>(client, done => () => client.CreateMatch("Room-Race-Harbour-4", 4, true, "", "", "", 0, 0, 7777,
            (ok, info, match) => done(new(ok, info, match))));
        Assert.True(created.Ok, created.Info);
        // The text form of a match may end up in a log, so the token field must not appear in it.
        Assert.DoesNotContain("hostToken", created.Value!.ToString());

        var listed = Await<Answer<List<KwRacer.Engine.Networking.MatchListing>>>(client, done => () => client.ListMatches(0, 20, "", false, 0, 0, (ok, info, list) => done(new(ok, info, list))));
        Assert.Equal(created.Value.networkId, Assert.Single(listed.Value!).networkId);

        var joined = Await<Answer<MatchInfo>>(stranger, done => () => stranger.JoinMatch(created.Value.networkId, "", "", "", 0, 0, (ok, info, m) => done(new(ok, info, m))));
        // The match was created with empty address strings, so the address given to the joiner is
        // the one the creator called from.
        Assert.Equal(("127.0.0.1", 7777), (joined.Value!.address, joined.Value.port));

        // Joining gave the stranger no right to destroy. The client reports the refusal with the
        // HTTP status at the start of Info; the empty string only fills the Value slot, as a
        // destroy returns no data.
        var refused = Await<Answer<string>>(stranger, done => () => stranger.DestroyMatch(created.Value.networkId, 0, (ok, info) => done(new(ok, info, ""))));
        Assert.False(refused.Ok);
        Assert.StartsWith("403", refused.Info);

        var destroyed = Await<Answer<string>>(client, done => () => client.DestroyMatch(created.Value.networkId, 0, (ok, info) => done(new(ok, info, ""))));
        Assert.True(destroyed.Ok, destroyed.Info);
    }

    [Fact]
    public async Task Two_service_instances_on_one_redis_share_the_match_list()
    {
        // Available is false when the program is not installed or has exited, and the test then
        // fails here instead of being skipped.
        Assert.True(redis.Available, "redis-server is needed: apt-get install redis-server (.ci/run installs it)");
        string store = "--Matchmaker:Redis=" + redis.ConnectionString;
        await using var first = await ServiceHarness.Start(null, store);
        await using var second = await ServiceHarness.Start(null, store);
        using var a = new MatchmakingClient("127.0.0.1", first.Port);
        using var b = new MatchmakingClient("127.0.0.1", second.Port);

        var created = Await<Answer<MatchInfo>>(a, done => () => a.CreateMatch("Shared-Race-Canyon-3", 3, true, "", "", "", 0, 0, 7000,
            (ok, info, m) => done(new(ok, info, m))));
        Assert.True(created.Ok, created.Info);
        // The name filter keeps out matches that other tests of this class may have left in the
        // same Redis server.
        var seen = Await<Answer<List<KwRacer.Engine.Networking.MatchListing>>>(b, done => () => b.ListMatches(0, 20, "Shared", false, 0, 0, (ok, info, l) => done(new(ok, info, l))));
        Assert.Equal(created.Value!.networkId, Assert.Single(seen.Value!).networkId);

        // Sharing the store does not share the right to destroy: b sees the match but is refused,
        // while a destroys it through the first instance and it disappears from the list of the
        // second.
        var refused = Await<Answer<string>>(b, done => () => b.DestroyMatch(created.Value.networkId, 0, (ok, info) => done(new(ok, info, ""))));
        Assert.False(refused.Ok);
        var destroyed = Await<Answer<string>>(a, done => () => a.DestroyMatch(created.Value.networkId, 0, (ok, info) => done(new(ok, info, ""))));
        Assert.True(destroyed.Ok, destroyed.Info);
        var gone = Await<Answer<List<KwRacer.Engine.Networking.MatchListing>>>(b, done => () => b.ListMatches(0, 20, "Shared", false, 0, 0, (ok, info, l) => done(new(ok, info, l))));
        Assert.Empty(gone.Value!);
    }

    [Fact]
    public async Task In_redis_a_match_without_heartbeats_expires_by_itself()
    {
        Assert.True(redis.Available, "redis-server is needed");
        // No ManualClock is passed, so the lifetime of one second runs in real time and the loop
        // below has to poll for its end.
        await using var service = await ServiceHarness.Start(null, "--Matchmaker:Redis=" + redis.ConnectionString, "--Matchmaker:MatchTtlSeconds=1");
        using var client = new MatchmakingClient("127.0.0.1", service.Port);
        var created = Await<Answer<MatchInfo>>(client, done => () => client.CreateMatch("Brief", 2, true, "", "", "", 0, 0, 7000, (ok, info, m) => done(new(ok, info, m))));
        Assert.True(created.Ok, created.Info);
        var clock = Stopwatch.StartNew();
        List<KwRacer.Engine.Networking.MatchListing> listed;
        do
        {
            Thread.Sleep(100);
            listed = Await<Answer<List<KwRacer.Engine.Networking.MatchListing>>>(client, done => () => client.ListMatches(0, 20, "Brief", false, 0, 0, (ok, info, l) => done(new(ok, info, l)))).Value!;
        } while (listed.Count > 0 && clock.Elapsed < TimeSpan.FromSeconds(20));
        Assert.Empty(listed);
    }
}

/// <summary>
/// Covers the two ways a client fails without a service: an unusable address makes the constructor
/// throw, and a port without a listener leads to a failed answer through the callback.
/// </summary>
public class ClientFailureTests
{
    [Theory]
    [InlineData("not a host", 1337)]
    [InlineData("127.0.0.1", 0)]
    public void A_matchmaking_client_for_an_impossible_service_address_is_refused_at_once(string host, int port) =>
        Assert.ThrowsAny<ArgumentException>(() => new MatchmakingClient(host, port));

    [Fact]
    public void A_service_that_is_not_there_gives_a_failed_answer_on_the_main_thread()
    {
        // FreeTcpPort closes its listener before it returns, so nothing is expected to answer on
        // this port.
        using var client = new MatchmakingClient("127.0.0.1", ServiceHarness.FreeTcpPort());
        (bool ok, string info, int thread)? answer = null;
        // The thread id is taken inside the callback. The test has no await, so comparing it with
        // the current thread at the end shows that the callback ran on the thread that calls Pump.
        client.ListMatches(0, 20, "", false, 0, 0, (ok, info, _) => answer = (ok, info, Environment.CurrentManagedThreadId));
        var clock = Stopwatch.StartNew();
        while (answer is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            client.Pump();
            Thread.Sleep(5);
        }
        Assert.NotNull(answer);
        Assert.False(answer.Value.ok);
        Assert.NotEmpty(answer.Value.info);
        Assert.Equal(Environment.CurrentManagedThreadId, answer.Value.thread);
    }
}
