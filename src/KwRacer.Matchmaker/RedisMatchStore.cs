using StackExchange.Redis;

namespace KwRacer.Matchmaker;

/// <summary>
/// Matches in Redis, so several service instances behind a load balancer share one list. Each match is a
/// hash that expires by itself when heartbeats stop. Listed matches are also in a sorted set per domain
/// (and one of the matches without a password), scored by creation order, so a page is read by rank and
/// costs the same at any list size. A sorted set of expiry times tells which index entries to drop once
/// their hash has expired. Every change is one Lua script, so no reader or writer sees half of it and a
/// heartbeat cannot bring back a match that was destroyed or expired.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, TimeSpan timeToLive, string prefix = "kwracer:mm:") : IMatchStore
{
    /// <summary>Expired index entries dropped per list or create, which bounds the work one request does.</summary>
    private const int PurgeBatch = 256;

    /// <summary>How many index entries a filtered list reads at a time.</summary>
    private const int ScanChunk = 256;

    private static readonly TimeSpan HealthBound = TimeSpan.FromMilliseconds(500);

    // Shared by the scripts: the time now in milliseconds, on Redis's own clock like the hashes' expiry.
    private const string Now = "local t = redis.call('TIME') local now = t[1] * 1000 + math.floor(t[2] / 1000) ";

    private const string CreateScript = Now + """
        local p, id, ttl, domain = ARGV[1], ARGV[2], tonumber(ARGV[3]), ARGV[4]
        local key = p .. 'match:' .. id
        if redis.call('EXISTS', key) == 1 then return 0 end
        redis.call('HSET', key, unpack(ARGV, 7))
        redis.call('PEXPIRE', key, ttl)
        redis.call('ZADD', p .. 'expiry', now + ttl, domain .. ':' .. id)
        local order = redis.call('INCR', p .. 'order')
        if ARGV[5] == '1' then redis.call('ZADD', p .. 'list:' .. domain, order, id) end
        if ARGV[6] == '1' then redis.call('ZADD', p .. 'public:' .. domain, order, id) end
        return 1
        """;

    private const string HeartbeatScript = Now + """
        local p, id, ttl = ARGV[1], ARGV[2], tonumber(ARGV[3])
        local key = p .. 'match:' .. id
        local domain = redis.call('HGET', key, 'domain')
        if not domain then return 0 end
        redis.call('HSET', key, 'currentSize', ARGV[4])
        redis.call('PEXPIRE', key, ttl)
        redis.call('ZADD', p .. 'expiry', now + ttl, domain .. ':' .. id)
        return 1
        """;

    private const string RemoveScript = """
        local p, id = ARGV[1], ARGV[2]
        local key = p .. 'match:' .. id
        local domain = redis.call('HGET', key, 'domain')
        if not domain then return 0 end
        redis.call('DEL', key)
        redis.call('ZREM', p .. 'list:' .. domain, id)
        redis.call('ZREM', p .. 'public:' .. domain, id)
        redis.call('ZREM', p .. 'expiry', domain .. ':' .. id)
        return 1
        """;

    private const string PurgeScript = Now + """
        local p = ARGV[1]
        local due = redis.call('ZRANGEBYSCORE', p .. 'expiry', '-inf', now, 'LIMIT', 0, tonumber(ARGV[2]))
        for _, entry in ipairs(due) do
            local domain, id = string.match(entry, '^(%d+):(%d+)$')
            if redis.call('EXISTS', p .. 'match:' .. id) == 0 then
                redis.call('ZREM', p .. 'list:' .. domain, id)
                redis.call('ZREM', p .. 'public:' .. domain, id)
                redis.call('ZREM', p .. 'expiry', entry)
            end
        end
        return #due
        """;

    public string Kind => "redis";

    private IDatabase Db => redis.GetDatabase();
    private RedisKey MatchKey(ulong id) => prefix + "match:" + id;
    private RedisKey IndexKey(MatchQuery query) => prefix + (query.ExcludePrivate ? "public:" : "list:") + query.Domain;

    public Task<bool> AddAsync(StoredMatch match) => Guarded(async db =>
    {
        await Purge(db);
        RedisValue[] args =
        [
            prefix, match.Id, (long)timeToLive.TotalMilliseconds, match.Domain, match.Advertise ? 1 : 0,
            match.Advertise && !match.IsPrivate ? 1 : 0, .. ToHash(match).SelectMany(e => new[] { e.Name, e.Value }),
        ];
        return (int)await db.ScriptEvaluateAsync(CreateScript, values: args) == 1;
    });

    public Task<StoredMatch?> GetAsync(ulong id) => Guarded(async db => FromHash(id, await db.HashGetAllAsync(MatchKey(id))));

    public Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query) => Guarded<IReadOnlyList<StoredMatch>>(async db =>
    {
        await Purge(db);
        int skip = query.Page * query.PageSize;
        if (query.NameFilter.Length == 0) return await Read(db, IndexKey(query), skip, query.PageSize, query);

        // A name filter has no index: the list is read in chunks until the page is full.
        var page = new List<StoredMatch>();
        for (long start = 0; page.Count < query.PageSize; start += ScanChunk)
        {
            IReadOnlyList<StoredMatch> chunk = await Read(db, IndexKey(query), start, ScanChunk, null);
            foreach (StoredMatch match in chunk)
            {
                if (!MatchFilter.Accepts(match, query)) continue;
                if (skip > 0) skip--;
                else if (page.Count < query.PageSize) page.Add(match);
            }
            if (chunk.Count < ScanChunk) break;
        }
        return page;
    });

    public Task<bool> HeartbeatAsync(ulong id, int currentSize) => Guarded(async db =>
        (int)await db.ScriptEvaluateAsync(HeartbeatScript, values: [prefix, id, (long)timeToLive.TotalMilliseconds, currentSize]) == 1);

    public Task<bool> RemoveAsync(ulong id) => Guarded(async db => (int)await db.ScriptEvaluateAsync(RemoveScript, values: [prefix, id]) == 1);

    public async Task<bool> IsAvailableAsync()
    {
        try
        {
            await Db.PingAsync().WaitAsync(HealthBound);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Ranks start to start + count − 1 of an index, as matches (a query drops those it does not accept);
    /// an id whose hash has just expired is dropped from the index.
    /// </summary>
    private async Task<IReadOnlyList<StoredMatch>> Read(IDatabase db, RedisKey index, long start, long count, MatchQuery? query)
    {
        RedisValue[] ids = await db.SortedSetRangeByRankAsync(index, start, start + count - 1);
        HashEntry[][] hashes = await Task.WhenAll(ids.Select(id => db.HashGetAllAsync(MatchKey((ulong)id))));
        var found = new List<StoredMatch>(ids.Length);
        var gone = new List<RedisValue>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (FromHash((ulong)ids[i], hashes[i]) is not { } match) gone.Add(ids[i]);
            else if (query is null || MatchFilter.Accepts(match, query)) found.Add(match);
        }
        if (gone.Count > 0) await db.SortedSetRemoveAsync(index, gone.ToArray());
        return found;
    }

    private Task Purge(IDatabase db) => db.ScriptEvaluateAsync(PurgeScript, values: [prefix, PurgeBatch]);

    /// <summary>Runs a store operation; a Redis that cannot be reached becomes one clear failure.</summary>
    private async Task<T> Guarded<T>(Func<IDatabase, Task<T>> operation)
    {
        try
        {
            return await operation(Db);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
        {
            throw new StoreUnavailableException("the match store (Redis) cannot be reached", e);
        }
    }

    private static HashEntry[] ToHash(StoredMatch m) =>
    [
        new("name", m.Name), new("maxSize", m.MaxSize), new("currentSize", m.CurrentSize), new("advertise", m.Advertise),
        new("passwordHash", m.PasswordHash), new("address", m.Address), new("port", m.Port), new("domain", m.Domain),
        new("eloScore", m.EloScore), new("tokenHash", m.TokenHash),
    ];

    private static StoredMatch? FromHash(ulong id, HashEntry[] entries)
    {
        if (entries.Length == 0) return null;
        var f = entries.ToDictionary(e => e.Name.ToString(), e => e.Value);
        if (!f.ContainsKey("tokenHash") || !f.ContainsKey("maxSize")) return null;
        return new StoredMatch(id, f["name"].ToString(), (int)f["maxSize"], (int)f["currentSize"], (bool)f["advertise"],
            f["passwordHash"].ToString(), f["address"].ToString(), (int)f["port"], (int)f["domain"], (int)f["eloScore"],
            f["tokenHash"].ToString());
    }
}
