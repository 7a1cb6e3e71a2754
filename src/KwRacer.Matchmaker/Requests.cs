/*
 * Defines the bodies of requests and answers as plain records, and the checks that hold incoming
 * values to their limits. The records enforce nothing themselves, so a request must pass its check
 * before its values are used. Each public check chains smaller ones with ??, which stops at the
 * first reason found; null means that all passed.
 */
using System.Net;

namespace KwRacer.Matchmaker;

public sealed record CreateMatchRequest(string? name, int size, bool advertise, string? password, string? publicAddress,
    string? privateAddress, int eloScore, int domain, int port);

public sealed record JoinMatchRequest(string? password, string? publicAddress, string? privateAddress, int eloScore, int domain);

public sealed record HeartbeatRequest(int currentSize);

public sealed record CreatedMatch(ulong networkId, string hostToken, string name, string address, int port, int size);

/// <summary>
/// Carries no address or port; those come with JoinedMatch.
/// </summary>
public sealed record MatchListing(ulong networkId, string name, int currentSize, int maxSize, bool isPrivate);

public sealed record MatchPage(int page, int pageSize, IReadOnlyList<MatchListing> matches);

public sealed record JoinedMatch(ulong networkId, string name, string address, int port, int size);

public sealed record ServiceError(string error);

public sealed record HealthAnswer(string status, string store);

/// <summary>The limits every request is held to; each check gives the reason for a 400 answer, or null.</summary>
public static class Validation
{
    public const int MaxNameLength = 64;
    public const int MaxPasswordLength = 64;
    public const int MinSize = 2;
    public const int MaxSize = 64;
    public const int MaxPageSize = 100;
    /// <summary>
    /// With MaxPageSize this keeps page * pageSize, which the stores compute as an int, at
    /// 1,000,000 or less.
    /// </summary>
    public const int MaxPage = 10_000;

    private const string NamePunctuation = " -_.,:;'!?()#&+/@";

    /// <summary>
    /// Only the first problem is reported: a valid name with size 1 and port 0 yields "size must be
    /// 2 to 64".
    /// </summary>
    public static string? Create(CreateMatchRequest r) =>
        Name(r.name, "name", allowEmpty: false)
        ?? (r.size is < MinSize or > MaxSize ? $"size must be {MinSize} to {MaxSize}" : null)
        ?? Password(r.password)
        ?? Address(r.publicAddress, "publicAddress")
        ?? Address(r.privateAddress, "privateAddress")
        ?? (r.port is < 1 or > 65535 ? "port must be 1 to 65535" : null)
        ?? (r.domain < 0 ? "domain must not be negative" : null);

    public static string? Join(JoinMatchRequest r) =>
        Password(r.password)
        ?? Address(r.publicAddress, "publicAddress")
        ?? Address(r.privateAddress, "privateAddress")
        ?? (r.domain < 0 ? "domain must not be negative" : null);

    /// <summary>
    /// Here the name is a filter, so it may be empty, but it otherwise obeys the rules for match
    /// names.
    /// </summary>
    public static string? List(int page, int pageSize, string? name, int domain) =>
        (page is < 0 or > MaxPage ? $"page must be 0 to {MaxPage}" : null)
        ?? (pageSize is < 1 or > MaxPageSize ? $"pageSize must be 1 to {MaxPageSize}" : null)
        ?? Name(name, "name", allowEmpty: true)
        ?? (domain < 0 ? "domain must not be negative" : null);

    private static string? Name(string? value, string field, bool allowEmpty)
    {
        value ??= "";
        if (value.Length == 0) return allowEmpty ? null : $"{field} is required";
        if (value.Length > MaxNameLength) return $"{field} is longer than {MaxNameLength} characters";
        // Letters and digits of any script pass, but the test sees one UTF-16 unit at a time, so
        // characters outside the basic plane, such as most emoji, are refused.
        foreach (char c in value)
            if (!char.IsLetterOrDigit(c) && !NamePunctuation.Contains(c)) return $"{field} holds a character that is not allowed";
        return null;
    }

    /// <summary>
    /// Null and empty both pass, because a match may have no password; Secrets.HashPassword turns
    /// an empty one into an empty hash.
    /// </summary>
    private static string? Password(string? value)
    {
        value ??= "";
        if (value.Length > MaxPasswordLength) return $"password is longer than {MaxPasswordLength} characters";
        foreach (char c in value)
            if (char.IsControl(c)) return "password holds a control character";
        return null;
    }

    /// <summary>
    /// A missing address passes, so callers must be ready for null or empty. IPv4 and IPv6 text is
    /// accepted; a host name is refused, as nothing is resolved here.
    /// </summary>
    private static string? Address(string? value, string field) =>
        string.IsNullOrEmpty(value) || IPAddress.TryParse(value, out _) ? null : $"{field} is not an IP address";
}
