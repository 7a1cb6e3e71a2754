/*
 * Keeps matches in a concurrent dictionary, each paired with the time it expires. No timer clears
 * old entries: reads, heartbeats and removals go through Live, which drops an expired entry when
 * it meets one. Adding a match or sending a heartbeat sets a new expiry, and MatchFilter decides
 * which live matches a list shows.
 */
using System.Collections.Concurrent;

namespace KwRacer.Matchmaker;

/// <summary>Matches in this process's memory: the default, for one service instance with nothing to install.</summary>
public sealed class MemoryMatchStore(TimeProvider clock, TimeSpan timeToLive) : IMatchStore
{
    private readonly ConcurrentDictionary<ulong, (StoredMatch match, DateTimeOffset expires)> matches = new();
    private long lastId;

    /// <summary>
    /// Increment returns the new value, so the first id is 1 and concurrent callers get different
    /// ids.
    /// </summary>
    public Task<ulong> NextIdAsync() => Task.FromResult((ulong)Interlocked.Increment(ref lastId));

    public Task AddAsync(StoredMatch match)
    {
        matches[match.Id] = (match, clock.GetUtcNow() + timeToLive);
        return Task.CompletedTask;
    }

    public Task<StoredMatch?> GetAsync(ulong id) => Task.FromResult(Live(id));

    public Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query)
    {
        // Sorting the ids keeps creation order, and filtering before Skip makes pages count only
        // accepted matches.
        var page = matches.Keys.Order()
            .Select(Live)
            .OfType<StoredMatch>()
            .Where(m => MatchFilter.Accepts(m, query))
            .Skip(query.Page * query.PageSize)
            .Take(query.PageSize)
            .ToList();
        return Task.FromResult<IReadOnlyList<StoredMatch>>(page);
    }

    public Task<bool> HeartbeatAsync(ulong id, int currentSize)
    {
        // TryUpdate writes only if the entry still equals the one read, so a concurrent change
        // causes another attempt.
        while (true)
        {
            if (Live(id) is not { } match) return Task.FromResult(false);
            var old = matches[id];
            if (matches.TryUpdate(id, (match with { CurrentSize = currentSize }, clock.GetUtcNow() + timeToLive), old))
                return Task.FromResult(true);
        }
    }

    public Task<bool> RemoveAsync(ulong id) => Task.FromResult(Live(id) is not null && matches.TryRemove(id, out _));

    private StoredMatch? Live(ulong id)
    {
        if (!matches.TryGetValue(id, out var entry)) return null;
        if (entry.expires > clock.GetUtcNow()) return entry.match;
        // Removes the pair only if its value is unchanged, so an entry renewed meanwhile survives.
        matches.TryRemove(new KeyValuePair<ulong, (StoredMatch, DateTimeOffset)>(id, entry));
        return null;
    }
}

/// <summary>The list filter both stores share.</summary>
public static class MatchFilter
{
    public static bool Accepts(StoredMatch match, MatchQuery query) =>
        match.Advertise
        && match.Domain == query.Domain
        && (!query.ExcludePrivate || !match.IsPrivate)
        && match.Name.Contains(query.NameFilter, StringComparison.OrdinalIgnoreCase);
}
