/*
 * Stores each match as a Redis hash with a time to live, and its id in a sorted set that serves as
 * the index. Redis expires the hash but not its index entry, so ListAsync removes ids whose hash
 * no longer gives a match. ToHash and FromHash must agree on field names, since every read
 * rebuilds the match from them.
 */
using StackExchange.Redis;

namespace KwRacer.Matchmaker;

/// <summary>
/// Matches in Redis, so several service instances behind a load balancer share one list. Each match is a
/// hash that expires by itself when heartbeats stop; a sorted set keeps the ids in creation order and is
/// tidied of expired ids as lists are read.
/// </summary>
public sealed class RedisMatchStore(IConnectionMultiplexer redis, TimeSpan timeToLive, string prefix = "kwracer:mm:") : IMatchStore
{
    private IDatabase Db => redis.GetDatabase();
    private RedisKey IndexKey => prefix + "index";
    private RedisKey MatchKey(ulong id) => prefix + "match:" + id;

    /// <summary>
    /// Redis increments atomically, so instances sharing the prefix get different ids, starting at
    /// 1 when the key is missing.
    /// </summary>
    public async Task<ulong> NextIdAsync() => (ulong)await Db.StringIncrementAsync(prefix + "next-id");

    public async Task AddAsync(StoredMatch match)
    {
        IDatabase db = Db;
        // The queued tasks complete only once ExecuteAsync runs, so they are discarded here;
        // awaiting one earlier would never return.
        ITransaction tx = db.CreateTransaction();
        _ = tx.HashSetAsync(MatchKey(match.Id), ToHash(match));
        _ = tx.KeyExpireAsync(MatchKey(match.Id), timeToLive);
        // The id is its own score, so reading by rank gives ascending ids, which is creation
        // order.
        _ = tx.SortedSetAddAsync(IndexKey, match.Id, match.Id);
        await tx.ExecuteAsync();
    }

    public async Task<StoredMatch?> GetAsync(ulong id) => FromHash(id, await Db.HashGetAllAsync(MatchKey(id)));

    public async Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query)
    {
        IDatabase db = Db;
        RedisValue[] ids = await db.SortedSetRangeByRankAsync(IndexKey);
        // ToArray starts all the reads at once; without it, the lazy query would issue them again
        // on each enumeration.
        var reads = ids.Select(id => (id: (ulong)id, read: db.HashGetAllAsync(MatchKey((ulong)id)))).ToArray();
        await Task.WhenAll(reads.Select(r => r.read));
        var live = new List<StoredMatch>();
        var gone = new List<RedisValue>();
        foreach (var (id, read) in reads)
        {
            if (FromHash(id, read.Result) is { } match) live.Add(match);
            else gone.Add(id);
        }
        if (gone.Count > 0) await db.SortedSetRemoveAsync(IndexKey, gone.ToArray());
        return live.Where(m => MatchFilter.Accepts(m, query)).Skip(query.Page * query.PageSize).Take(query.PageSize).ToList();
    }

    public async Task<bool> HeartbeatAsync(ulong id, int currentSize)
    {
        IDatabase db = Db;
        // Renewing the expiry comes first because it reports false for a missing key, whereas
        // HashSetAsync would create one.
        if (!await db.KeyExpireAsync(MatchKey(id), timeToLive)) return false;
        await db.HashSetAsync(MatchKey(id), "currentSize", currentSize);
        return true;
    }

    public async Task<bool> RemoveAsync(ulong id)
    {
        IDatabase db = Db;
        bool removed = await db.KeyDeleteAsync(MatchKey(id));
        await db.SortedSetRemoveAsync(IndexKey, id);
        return removed;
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
        // A hash can exist with only currentSize if it expires between the two steps of a
        // heartbeat; that counts as no match.
        if (!f.ContainsKey("tokenHash") || !f.ContainsKey("maxSize")) return null;
        return new StoredMatch(id, f["name"].ToString(), (int)f["maxSize"], (int)f["currentSize"], (bool)f["advertise"],
            f["passwordHash"].ToString(), f["address"].ToString(), (int)f["port"], (int)f["domain"], (int)f["eloScore"],
            f["tokenHash"].ToString());
    }
}
