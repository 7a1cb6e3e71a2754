/*
 * Tests the matchmaking service over plain HTTP, from creating a match to joining, heartbeats,
 * expiry and destruction, along with the status codes of refused requests. Each test starts its
 * own service, so it begins with an empty match list and unused request limits. CreateMatch
 * returns the network id and the host token; WithToken sends that token back for heartbeats and
 * deletes, while joins go by id and password. List reads the result as any other caller would see
 * it, and tests of expiry move a ManualClock instead of waiting.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace KwRacer.Matchmaker.Tests;

public class MatchServiceTests
{
    /// <summary>
    /// Builds a valid body, so that a test names just the values it cares about. The member names
    /// are the JSON field names. Later checks rely on the defaults: port 7777 is what a joiner
    /// gets, size 4 is when a match is full, and domain 0 is where it is listed.
    /// </summary>
    private static object Create(string name = "Room-Race-Harbour-4", int size = 4, string password = "") =>
        new { name, size, advertise = true, password, publicAddress = "", privateAddress = "", eloScore = 0, domain = 0, port = 7777 };

    /// <summary>
    /// Insists on 201 before reading the body, so a failed setup shows up here and not as a
    /// confusing error later in the test.
    /// </summary>
    private static async Task<CreatedMatch> CreateMatch(HttpClient http, string name = "Room-Race-Harbour-4", string password = "")
    {
        HttpResponseMessage response = await http.PostAsJsonAsync("matches", Create(name, password: password));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<CreatedMatch>())!;
    }

    /// <summary>
    /// A null token leaves the Authorization header out, while an empty one still sends the Bearer
    /// scheme with nothing after it; the service has to refuse both. A new message is built per
    /// call because HttpClient does not send the same one twice.
    /// </summary>
    private static HttpRequestMessage WithToken(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return request;
    }

    /// <summary>
    /// The query is appended as it is, so callers pass it already encoded. Left empty, it leaves
    /// paging and filters to the service's defaults.
    /// </summary>
    private static async Task<List<MatchListing>> List(HttpClient http, string query = "")
    {
        MatchPage? page = await http.GetFromJsonAsync<MatchPage>("matches?" + query);
        return page!.matches.ToList();
    }

    [Fact]
    public async Task A_created_match_is_listed_joined_and_destroyed_only_with_its_host_token()
    {
        await using var service = await ServiceHarness.Start();
        CreatedMatch created = await CreateMatch(service.Http);
        Assert.Equal("127.0.0.1", created.address);
        Assert.True(created.hostToken.Length >= 40);

        MatchListing listed = Assert.Single(await List(service.Http));
        // The host counts as the first player, so a new match shows 1 of 4. Without a password it
        // is not private.
        Assert.Equal((created.networkId, "Room-Race-Harbour-4", 1, 4, false), (listed.networkId, listed.name, listed.currentSize, listed.maxSize, listed.isPrivate));

        HttpResponseMessage joined = await service.Http.PostAsJsonAsync($"matches/{created.networkId}/join", new { password = "", domain = 0 });
        Assert.Equal(7777, (await joined.Content.ReadFromJsonAsync<JoinedMatch>())!.port);

        // The tokens tried are none, an empty one, a short one, the right one with a character
        // added, and a valid one that belongs to another match. Building this array creates the
        // match "Other", which is why two matches are listed afterwards.
        foreach (string? wrong in new[] { null, "", "x", created.hostToken + "x", (await CreateMatch(service.Http, "Other")).hostToken })
        {
            HttpResponseMessage refused = await service.Http.SendAsync(WithToken(HttpMethod.Delete, $"matches/{created.networkId}", wrong));
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
        Assert.Equal(2, (await List(service.Http)).Count);

        HttpResponseMessage destroyed = await service.Http.SendAsync(WithToken(HttpMethod.Delete, $"matches/{created.networkId}", created.hostToken));
        Assert.Equal(HttpStatusCode.NoContent, destroyed.StatusCode);
        Assert.DoesNotContain(await List(service.Http), m => m.networkId == created.networkId);
    }

    [Fact]
    public async Task A_match_without_heartbeats_expires_and_heartbeats_keep_it_with_its_player_count()
    {
        var clock = new ManualClock();
        // With a lifetime of 30 seconds, both matches start at 0 and Kept gets a heartbeat at 20.
        // At 35, Left has gone 35 seconds without one and is dropped, while Kept is only 15
        // seconds past its last. At 66, Kept is 46 seconds past it and expires too.
        await using var service = await ServiceHarness.Start(clock, "--Matchmaker:MatchTtlSeconds=30");
        CreatedMatch kept = await CreateMatch(service.Http, "Kept");
        CreatedMatch left = await CreateMatch(service.Http, "Left");

        clock.Advance(TimeSpan.FromSeconds(20));
        HttpResponseMessage beat = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{kept.networkId}/heartbeat", kept.hostToken, new { currentSize = 3 }));
        Assert.Equal(HttpStatusCode.NoContent, beat.StatusCode);
        // The token is valid, but for Kept. The refused heartbeat must not prolong Left either,
        // which the listing after the next step of the clock shows.
        HttpResponseMessage stranger = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{left.networkId}/heartbeat", kept.hostToken, new { currentSize = 3 }));
        Assert.Equal(HttpStatusCode.Forbidden, stranger.StatusCode);

        clock.Advance(TimeSpan.FromSeconds(15));
        MatchListing only = Assert.Single(await List(service.Http));
        Assert.Equal(("Kept", 3), (only.name, only.currentSize));
        // Even the right token does not bring an expired match back, and the answer is the same
        // 403 that a wrong token gets.
        HttpResponseMessage late = await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{left.networkId}/heartbeat", left.hostToken, new { currentSize = 1 }));
        Assert.Equal(HttpStatusCode.Forbidden, late.StatusCode);

        clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Empty(await List(service.Http));
    }

    /// <summary>
    /// Each body breaks one rule and is otherwise acceptable, so a 400 points at that rule. The
    /// values refused are a name that is empty, 65 characters long or holds a line break or angle
    /// brackets, sizes 1 and 65, port 0, an address that does not parse, a password of 65
    /// characters and a negative domain.
    /// </summary>
    public static TheoryData<object> BadCreates => new()
    {
        new { name = "", size = 4, port = 7777 },
        new { name = new string('a', 65), size = 4, port = 7777 },
        new { name = "bad\nname", size = 4, port = 7777 },
        new { name = "<script>", size = 4, port = 7777 },
        new { name = "ok", size = 1, port = 7777 },
        new { name = "ok", size = 65, port = 7777 },
        new { name = "ok", size = 4, port = 0 },
        new { name = "ok", size = 4, port = 7777, publicAddress = "not an address" },
        new { name = "ok", size = 4, port = 7777, password = new string('p', 65) },
        new { name = "ok", size = 4, port = 7777, domain = -1 },
    };

    [Theory]
    [MemberData(nameof(BadCreates))]
    public async Task Invalid_creates_are_answered_400_with_a_reason_and_store_nothing(object body)
    {
        await using var service = await ServiceHarness.Start();
        HttpResponseMessage response = await service.Http.PostAsJsonAsync("matches", body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrEmpty((await response.Content.ReadFromJsonAsync<ServiceError>())!.error));
        Assert.Empty(await List(service.Http));
    }

    /// <summary>
    /// The page size of 101 is refused while ListScenario uses 100 with success, so the upper limit
    /// lies between them. The last query is an encoded NUL character in the name filter.
    /// </summary>
    [Theory]
    [InlineData("page=-1")]
    [InlineData("pageSize=0")]
    [InlineData("pageSize=101")]
    [InlineData("name=%00")]
    public async Task Invalid_lists_are_answered_400(string query)
    {
        await using var service = await ServiceHarness.Start();
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.GetAsync("matches?" + query)).StatusCode);
    }

    [Fact]
    public async Task Malformed_or_oversized_bodies_and_unknown_ids_get_4xx_answers()
    {
        await using var service = await ServiceHarness.Start();
        var garbled = new StringContent("{\"name\": ", System.Text.Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.PostAsync("matches", garbled)).StatusCode);
        // Any 4xx status will do for the oversized body here; UnusualRequests holds the same body
        // to 413.
        var huge = new StringContent("{\"name\":\"" + new string('a', 10_000) + "\"}", System.Text.Encoding.UTF8, "application/json");
        Assert.True((int)(await service.Http.PostAsync("matches", huge)).StatusCode is >= 400 and < 500);
        // "abc" is not a number and so a malformed id, answered 400. 999 is well formed but no
        // match has been created, so it is answered 404.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Http.PostAsJsonAsync("matches/abc/join", new { domain = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsJsonAsync("matches/999/join", new { domain = 0 })).StatusCode);
    }

    [Fact]
    public async Task Lists_page_filter_by_name_and_leave_out_private_matches_on_request()
    {
        await using var service = await ServiceHarness.Start();
        await ListScenario(service.Http);
    }

    /// <summary>Paging, the name filter and leaving out private matches, the same in every store.</summary>
    internal static async Task ListScenario(HttpClient http)
    {
        // Creates seven matches in the order Harbour 0 to 4, Canyon, Harbour locked. The expected
        // pages below follow this order of creation, so another match added here shifts them.
        for (int i = 0; i < 5; i++) await CreateMatch(http, $"Harbour {i}");
        await CreateMatch(http, "Canyon");
        await CreateMatch(http, "Harbour locked", password: "secret");

        // The filter is written in lower case and still finds "Harbour", so it ignores case.
        Assert.Equal(["Harbour 0", "Harbour 1"], (await List(http, "page=0&pageSize=2&name=harbour")).Select(m => m.name));
        // Pages count from 0: page 2 of size 2 skips four of the six Harbour matches and returns
        // the fifth and sixth.
        Assert.Equal(["Harbour 4", "Harbour locked"], (await List(http, "page=2&pageSize=2&name=harbour")).Select(m => m.name));
        Assert.Equal(["Harbour 2", "Harbour 3"], (await List(http, "page=1&pageSize=2&name=harbour&excludePrivate=true")).Select(m => m.name));
        // Without the name filter, six open matches remain. Skipping four leaves Harbour 4 and
        // Canyon, and the locked match does not appear.
        Assert.Equal(["Harbour 4", "Canyon"], (await List(http, "page=2&pageSize=2&excludePrivate=true")).Select(m => m.name));
        Assert.DoesNotContain(await List(http, "excludePrivate=true&pageSize=100"), m => m.isPrivate);
        Assert.Contains(await List(http, "pageSize=100"), m => m.isPrivate);
        // The matches were all created in domain 0, so domain 1 lists none of them.
        Assert.Empty(await List(http, "pageSize=100&domain=1"));
    }

    [Fact]
    public async Task A_private_match_is_joined_only_with_its_password_and_a_full_one_not_at_all()
    {
        await using var service = await ServiceHarness.Start();
        CreatedMatch locked = await CreateMatch(service.Http, "Locked", password: "secret");
        Assert.Equal(HttpStatusCode.Forbidden, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "guess", domain = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "secret", domain = 0 })).StatusCode);

        // The player count comes from the host's heartbeat. Reporting 4 fills a match of size 4,
        // so the password that was accepted a moment ago now gets 409.
        await service.Http.SendAsync(WithToken(HttpMethod.Post, $"matches/{locked.networkId}/heartbeat", locked.hostToken, new { currentSize = 4 }));
        Assert.Equal(HttpStatusCode.Conflict, (await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "secret", domain = 0 })).StatusCode);
    }

    [Fact]
    public async Task Requests_past_the_per_address_limit_are_answered_429_with_a_reason_and_when_to_retry()
    {
        await using var service = await ServiceHarness.Start(null, "--Matchmaker:RequestsPerSecond=1", "--Matchmaker:RequestBurst=5");
        var answers = new List<HttpResponseMessage>();
        // Eight quick requests exceed a burst of 5 that refills at one per second. The allowance
        // may grow a little during the loop, so the test looks for the first 429 instead of
        // expecting it at a fixed position.
        for (int i = 0; i < 8; i++) answers.Add(await service.Http.GetAsync("matches"));
        Assert.Equal(HttpStatusCode.OK, answers[0].StatusCode);
        // If no request was refused, FirstOrDefault gives null and IsType fails on it.
        HttpResponseMessage refused = Assert.IsType<HttpResponseMessage>(answers.FirstOrDefault(a => a.StatusCode == HttpStatusCode.TooManyRequests), exactMatch: false);
        await AssertExplained(refused);
        // Delta is null when the header is missing or holds a date, and a comparison with null is
        // false, so either case fails the check.
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1), "a 429 says when to try again");
    }

    /// <summary>
    /// Checks the media type before parsing, so an empty or HTML error answer fails on that and not
    /// inside the JSON reader.
    /// </summary>
    private static async Task AssertExplained(HttpResponseMessage answer)
    {
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.False(string.IsNullOrWhiteSpace((await answer.Content.ReadFromJsonAsync<ServiceError>())!.error));
    }

    /// <summary>
    /// The columns are method, path, body, content type and expected status. ASP.NET Core by itself
    /// answers an unknown path or a wrong method with an empty body, so these rows check that a
    /// reason is supplied there as well.
    /// </summary>
    public static TheoryData<string, string, string?, string, HttpStatusCode> UnusualRequests => new()
    {
        { "POST", "matches", "{\"name\": ", "application/json", HttpStatusCode.BadRequest },
        { "PUT", "matches", "{}", "application/json", HttpStatusCode.MethodNotAllowed },
        { "POST", "matches", "name=Harbour", "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "POST", "matches", "{\"name\":\"" + new string('a', 10_000) + "\"}", "application/json", HttpStatusCode.RequestEntityTooLarge },
        { "GET", "nowhere", null, "", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(UnusualRequests))]
    public async Task Every_error_answer_carries_a_reason(string method, string path, string? body, string contentType, HttpStatusCode status)
    {
        await using var service = await ServiceHarness.Start();
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, contentType);
        HttpResponseMessage answer = await service.Http.SendAsync(request);
        Assert.Equal(status, answer.StatusCode);
        await AssertExplained(answer);
    }

    [Theory]
    [InlineData("", "127.0.0.1")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("8.8.8.8", "8.8.8.8")]
    [InlineData("2a00:1450:4001::1", "2a00:1450:4001::1")]
    [InlineData("10.0.0.1", null)]
    [InlineData("192.168.1.20", null)]
    [InlineData("100.64.0.1", null)]
    [InlineData("169.254.1.1", null)]
    [InlineData("224.0.0.1", null)]
    [InlineData("255.255.255.255", null)]
    [InlineData("0.0.0.0", null)]
    [InlineData("192.0.2.1", null)]
    [InlineData("::1", null)]
    [InlineData("::ffff:10.0.0.1", null)]
    [InlineData("fe80::1", null)]
    [InlineData("fd00::1", null)]
    [InlineData("ff02::1", null)]
    [InlineData("2001:db8::1", null)]
    public async Task A_host_names_only_its_own_or_a_public_unicast_address_for_joiners(string publicAddress, string? kept)
    {
        await using var service = await ServiceHarness.Start();
        HttpResponseMessage answer = await service.Http.PostAsJsonAsync("matches", new { name = "Addressed", size = 4, advertise = false, publicAddress, port = 7777 });
        if (kept is null)
        {
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            await AssertExplained(answer);
            return;
        }
        CreatedMatch created = (await answer.Content.ReadFromJsonAsync<CreatedMatch>())!;
        Assert.Equal(kept, created.address);
        // The match is not advertised, so it is joined straight by its id. The joiner must get the
        // same address that the creator was told.
        JoinedMatch joined = (await (await service.Http.PostAsJsonAsync($"matches/{created.networkId}/join", new { domain = 0 })).Content.ReadFromJsonAsync<JoinedMatch>())!;
        Assert.Equal(kept, joined.address);
    }

    [Fact]
    public async Task Match_ids_are_far_apart_so_that_none_is_found_from_another()
    {
        await using var service = await ServiceHarness.Start();
        var ids = new List<ulong>();
        for (int i = 0; i < 20; i++) ids.Add((await CreateMatch(service.Http, $"Unlisted {i}")).networkId);
        // Each pair of different ids must lie more than a million apart. The subtraction is done
        // in double because unsigned numbers wrap: 3 minus 5 as ulong would be a huge value and
        // pass. Rounding near the top of the ulong range is a few thousand at most, too little to
        // matter here.
        foreach (ulong a in ids)
            Assert.All(ids.Where(b => b != a), b => Assert.True(Math.Abs((double)a - b) > 1e6, $"ids {a} and {b} are neighbours"));
    }

    [Fact]
    public async Task Password_checks_have_their_own_tighter_limit_per_address()
    {
        await using var service = await ServiceHarness.Start(null, "--Matchmaker:PasswordChecksPerMinute=3");
        CreatedMatch locked = await CreateMatch(service.Http, "Locked", password: "secret");
        CreatedMatch open = await CreateMatch(service.Http, "Open");
        var answers = new List<HttpResponseMessage>();
        // With three checks allowed per minute, guesses 0 to 2 are examined and answered 403, and
        // guesses 3 and 4 are turned away with 429 before the minute is over.
        for (int i = 0; i < 5; i++) answers.Add(await service.Http.PostAsJsonAsync($"matches/{locked.networkId}/join", new { password = "guess" + i, domain = 0 }));

        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            answers.Select(a => a.StatusCode));
        await AssertExplained(answers[3]);
        Assert.NotNull(answers[3].Headers.RetryAfter);
        // The same address may still join a match without a password and read the list, so the
        // spent limit concerns password checks and not requests as a whole.
        Assert.Equal(HttpStatusCode.OK, (await service.Http.PostAsJsonAsync($"matches/{open.networkId}/join", new { domain = 0 })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await service.Http.GetAsync("matches")).StatusCode);
    }
}
