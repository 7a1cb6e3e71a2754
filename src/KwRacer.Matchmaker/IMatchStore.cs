namespace KwRacer.Matchmaker;

/// <summary>
/// Where matches live. A match that gets no heartbeat for the store's time to live is gone: it is neither
/// listed nor found again.
/// </summary>
public interface IMatchStore
{
    Task<ulong> NextIdAsync();
    Task AddAsync(StoredMatch match);
    Task<StoredMatch?> GetAsync(ulong id);

    /// <summary>Advertised live matches of the query's domain whose name contains the filter, oldest first, one page.</summary>
    Task<IReadOnlyList<StoredMatch>> ListAsync(MatchQuery query);

    /// <summary>Records a heartbeat: the new player count, and the match lives another time to live. False when it is gone.</summary>
    Task<bool> HeartbeatAsync(ulong id, int currentSize);

    Task<bool> RemoveAsync(ulong id);
}
