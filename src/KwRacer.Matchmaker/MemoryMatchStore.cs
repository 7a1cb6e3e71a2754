/*
 * Keeps matches in a dictionary keyed by id, each wrapped in an immutable entry with its expiry
 * time and creation number. Lookups, heartbeats and removals go through one helper that treats an
 * expired entry as absent and drops it; listing filters expired entries itself. Changes need no
 * lock: a writer swaps or removes exactly the entry it read, and starts over if another thread got
 * there first.
 */
using System.Collections.Concurrent;

namespace KwRacer.Matchmaker;

/// <summary>Matches in this process's memory: the default, for one service instance with nothing to install.</summary>
public sealed class MemoryMatchStore(TimeProvider clock, TimeSpan timeToLive) : IMatchStore
{
    /// <summary>A match, when it expires, and its place in creation order.</summary>
    private sealed record Entry(StoredMatch Match, DateTimeOffset Expires, long Order);

    private readonly ConcurrentDictionary<ulong, Entry> matches = new();
    private long lastOrder;

    public string Kind => "memory";

    /// <summary>
    /// False when the id is already taken. The order number is used up even then, so numbers may
    /// have gaps but still rise.
    /// </summary>
    public Task<bool> AddAsync(StoredMatch match) =>
        Task.FromResult(matches.TryAdd(match.Id, new Entry(match, clock.GetUtcNow() + timeToLive, Interlocked.Increment(ref lastOrder))));

    public Task<StoredMatch?> GetAsync(ulong id) => Task.FromResult(Live(id)?.Match);

    public Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query)
    {
        DateTimeOffset now = clock.GetUtcNow();
        // Dictionary order is arbitrary, so sorting by creation number keeps pages steady. Pages
        // count from 0: page 2 of 20 skips 40 matches.
        var page = matches.Values
            .Where(e => e.Expires > now && MatchFilter.Accepts(e.Match, query))
            .OrderBy(e => e.Order)
            .Skip(query.Page * query.PageSize)
            .Take(query.PageSize)
            .Select(e => e.Match)
            .ToList();
        return Task.FromResult<IReadOnlyList<StoredMatch>>(page);
    }

    public Task<bool> HeartbeatAsync(ulong id, int currentSize)
    {
        while (true)
        {
            if (Live(id) is not { } entry) return Task.FromResult(false);
            var beaten = entry with { Match = entry.Match with { CurrentSize = currentSize }, Expires = clock.GetUtcNow() + timeToLive };
            // Succeeds only if the stored entry still equals the one read; otherwise the loop
            // reads again, so a heartbeat can't restore a match removed meanwhile.
            if (matches.TryUpdate(id, beaten, entry)) return Task.FromResult(true);
        }
    }

    public Task<bool> RemoveAsync(ulong id)
    {
        while (true)
        {
            if (Live(id) is not { } entry) return Task.FromResult(false);
            if (matches.TryRemove(KeyValuePair.Create(id, entry))) return Task.FromResult(true);
        }
    }

    public Task<bool> IsAvailableAsync() => Task.FromResult(true);

    /// <summary>The entry while it lives; an expired one is dropped, unless a heartbeat replaced it meanwhile.</summary>
    private Entry? Live(ulong id)
    {
        if (!matches.TryGetValue(id, out Entry? entry)) return null;
        if (entry.Expires > clock.GetUtcNow()) return entry;
        matches.TryRemove(KeyValuePair.Create(id, entry));
        return null;
    }
}

/// <summary>The list filter both stores share.</summary>
public static class MatchFilter
{
    /// <summary>
    /// An empty name filter accepts every name, since each string contains the empty one.
    /// </summary>
    public static bool Accepts(StoredMatch match, MatchQuery query) =>
        match.Advertise
        && match.Domain == query.Domain
        && (!query.ExcludePrivate || !match.IsPrivate)
        && match.Name.Contains(query.NameFilter, StringComparison.OrdinalIgnoreCase);
}
