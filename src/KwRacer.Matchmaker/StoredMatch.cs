namespace KwRacer.Matchmaker;

/// <summary>
/// A match as the service keeps it. Neither the host token nor the password is kept in clear: only the
/// token's SHA-256 and the password's salted PBKDF2 hash.
/// </summary>
public sealed record StoredMatch(
    ulong Id,
    string Name,
    int MaxSize,
    int CurrentSize,
    bool Advertise,
    string PasswordHash,
    string Address,
    int Port,
    int Domain,
    int EloScore,
    string TokenHash)
{
    public bool IsPrivate => PasswordHash.Length > 0;
}

/// <summary>What a list request asks for.</summary>
public sealed record MatchQuery(int Page, int PageSize, string NameFilter, bool ExcludePrivate, int Domain);
