using StackExchange.Redis;

namespace KwRacer.Matchmaker;

/// <summary>
/// Matches in Redis, so several service instances behind a load balancer share one list. Each match is a
/// hash that expires by itself when heartbeats stop. Listed matches are also in a sorted set per domain
/// (and one of the matches without a password), scored by creation order, so a page is read by rank and
/// costs the same at any list size. An entry is "id|NAME" with the name in upper case, so a name filter
/// reads only the index, never every match. A sorted set of expiry times tells which index entries to
/// drop once their hash has expired. Every change is one Lua script, so no reader or writer sees half of
/// it and a heartbeat cannot bring back a match that was destroyed or expired.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, TimeSpan timeToLive, string prefix = "kwracer:mm:") : IMatchStore
{
    /// <summary>Expired index entries dropped per list or create, which bounds the work one request does.</summary>
    private const int PurgeBatch = 256;

    /// <summary>How many index entries a filtered list reads at a time.</summary>
    private const int ScanChunk = 1000;

    private static readonly TimeSpan HealthBound = TimeSpan.FromMilliseconds(500);

    // Shared by the scripts: the time now in milliseconds, on Redis's own clock like the hashes' expiry.
    private const string Now = "local t = redis.call('TIME') local now = t[1] * 1000 + math.floor(t[2] / 1000) ";

    private const string CreateScript = Now + """
        local p, id, ttl, domain, entry = ARGV[1], ARGV[2], tonumber(ARGV[3]), ARGV[4], ARGV[5]
        local key = p .. 'match:' .. id
        if redis.call('EXISTS', key) == 1 then return 0 end
        redis.call('HSET', key, 'entry', entry, unpack(ARGV, 8))
        redis.call('PEXPIRE', key, ttl)
        redis.call('ZADD', p .. 'expiry', now + ttl, domain .. ':' .. entry)
        local order = redis.call('INCR', p .. 'order')
        if ARGV[6] == '1' then redis.call('ZADD', p .. 'list:' .. domain, order, entry) end
        if ARGV[7] == '1' then redis.call('ZADD', p .. 'public:' .. domain, order, entry) end
        return 1
        """;

    private const string HeartbeatScript = Now + """
        local p, id, ttl = ARGV[1], ARGV[2], tonumber(ARGV[3])
        local key = p .. 'match:' .. id
        local found = redis.call('HMGET', key, 'domain', 'entry')
        if not found[1] then return 0 end
        redis.call('HSET', key, 'currentSize', ARGV[4])
        redis.call('PEXPIRE', key, ttl)
        redis.call('ZADD', p .. 'expiry', now + ttl, found[1] .. ':' .. found[2])
        return 1
        """;

    private const string RemoveScript = """
        local p, id = ARGV[1], ARGV[2]
        local key = p .. 'match:' .. id
        local found = redis.call('HMGET', key, 'domain', 'entry')
        if not found[1] then return 0 end
        local domain, entry = found[1], found[2]
        redis.call('DEL', key)
        redis.call('ZREM', p .. 'list:' .. domain, entry)
        redis.call('ZREM', p .. 'public:' .. domain, entry)
        redis.call('ZREM', p .. 'expiry', domain .. ':' .. entry)
        return 1
        """;

    private const string PurgeScript = Now + """
        local p = ARGV[1]
        local due = redis.call('ZRANGEBYSCORE', p .. 'expiry', '-inf', now, 'LIMIT', 0, tonumber(ARGV[2]))
        for _, due_entry in ipairs(due) do
            local domain, entry = string.match(due_entry, '^(%d+):(.*)$')
            local id = string.match(entry, '^(%d+)|')
            if redis.call('EXISTS', p .. 'match:' .. id) == 0 then
                redis.call('ZREM', p .. 'list:' .. domain, entry)
                redis.call('ZREM', p .. 'public:' .. domain, entry)
                redis.call('ZREM', p .. 'expiry', due_entry)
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
            prefix, match.Id, (long)timeToLive.TotalMilliseconds, match.Domain, $"{match.Id}|{Folded(match.Name)}", match.Advertise ? 1 : 0,
            match.Advertise && !match.IsPrivate ? 1 : 0, .. ToHash(match).SelectMany(e => new[] { e.Name, e.Value }),
        ];
        return (int)await db.ScriptEvaluateAsync(CreateScript, values: args) == 1;
    });

    public Task<StoredMatch?> GetAsync(ulong id) => Guarded(async db => FromHash(id, await db.HashGetAllAsync(MatchKey(id))));

    public Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query) => Guarded<IReadOnlyList<StoredMatch>>(async db =>
    {
        await Purge(db);
        RedisKey index = IndexKey(query);
        int skip = query.Page * query.PageSize;
        if (query.NameFilter.Length == 0)
            return await Read(db, index, await db.SortedSetRangeByRankAsync(index, skip, skip + query.PageSize - 1));

        // The filter is matched against the names in the index entries, a chunk at a time, until the page is full.
        string filter = Folded(query.NameFilter);
        var page = new List<RedisValue>();
        for (long start = 0; page.Count < query.PageSize; start += ScanChunk)
        {
            RedisValue[] chunk = await db.SortedSetRangeByRankAsync(index, start, start + ScanChunk - 1);
            foreach (RedisValue entry in chunk)
            {
                string text = entry.ToString();
                if (!text.AsSpan(text.IndexOf('|') + 1).Contains(filter, StringComparison.Ordinal)) continue;
                if (skip > 0) skip--;
                else if (page.Count < query.PageSize) page.Add(entry);
            }
            if (chunk.Length < ScanChunk) break;
        }
        return await Read(db, index, page.ToArray());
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

    /// <summary>The matches of some index entries; an entry whose hash has just expired is dropped from the index.</summary>
    private async Task<IReadOnlyList<StoredMatch>> Read(IDatabase db, RedisKey index, RedisValue[] entries)
    {
        ulong[] ids = entries.Select(IdOf).ToArray();
        HashEntry[][] hashes = await Task.WhenAll(ids.Select(id => db.HashGetAllAsync(MatchKey(id))));
        var found = new List<StoredMatch>(ids.Length);
        var gone = new List<RedisValue>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (FromHash(ids[i], hashes[i]) is { } match) found.Add(match);
            else gone.Add(entries[i]);
        }
        if (gone.Count > 0) await db.SortedSetRemoveAsync(index, gone.ToArray());
        return found;
    }

    private static ulong IdOf(RedisValue entry)
    {
        string text = entry.ToString();
        return ulong.Parse(text.AsSpan(0, text.IndexOf('|')), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A name as the filter compares it, ignoring case as <see cref="MatchFilter"/> does.</summary>
    private static string Folded(string name) => name.ToUpperInvariant();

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
