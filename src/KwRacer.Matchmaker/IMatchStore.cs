namespace KwRacer.Matchmaker;

/// <summary>
/// Where matches live. A match that gets no heartbeat for the store's time to live is gone: it is neither
/// listed nor found again. Every update is one atomic step, so a heartbeat racing a destroy or an expiry
/// either finds the match or reports it gone, and never brings part of it back.
/// A store that cannot be reached throws <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IMatchStore
{
    /// <summary>What the store is, for the health answer: "memory" or "redis".</summary>
    string Kind { get; }

    /// <summary>Adds a match; false when its id is already taken, and nothing changes.</summary>
    Task<bool> AddAsync(StoredMatch match);

    Task<StoredMatch?> GetAsync(ulong id);

    /// <summary>Advertised live matches of the query's domain whose name contains the filter, oldest first, one page.</summary>
    Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query);

    /// <summary>Records a heartbeat: the new player count, and the match lives another time to live. False when it is gone.</summary>
    Task<bool> HeartbeatAsync(ulong id, int currentSize);

    Task<bool> RemoveAsync(ulong id);

    /// <summary>Whether the store answers now, within a short bound.</summary>
    Task<bool> IsAvailableAsync();
}

/// <summary>The store cannot be reached; the request can be repeated once it is back.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
