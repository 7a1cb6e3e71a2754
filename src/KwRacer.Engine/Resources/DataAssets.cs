using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Resources;

/// <summary>
/// Loads data assets by name from JSON files in the assets/data folder beside the executable. Unknown
/// members, wrong types and broken data rules are errors that name the file and the field (and the record,
/// for an asset whose file gives its entries as records, see <see cref="DataRecordsAttribute"/>). A file that
/// failed is read again only once it has changed, so asking for a broken asset every frame costs nothing.
/// </summary>
public static class DataAssets
{
    /// <summary>Longest problem text an error carries, so a huge malformed file cannot flood the log.</summary>
    public const int MaxProblemLength = 300;

    /// <summary>A file's size and modification time: when neither moved, its content is taken as the same.</summary>
    private readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
    {
        public static FileStamp Of(string file)
        {
            var info = new FileInfo(file);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : new FileStamp(-1, DateTime.MinValue);
        }
    }

    // Shared by every runtime in the process; tests run several at once on their own threads.
    private static readonly ConcurrentDictionary<(string file, Type type), (FileStamp stamp, AssetLoadException error)> failures = new();

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new RgbaConverter(),
            new Vec3Converter(),
            new JsonStringEnumConverter(allowIntegerValues: false),
            new ResourceReferenceConverterFactory(),
        },
    };

    /// <summary>The folder that holds the game's assets: assets/ beside the executable unless set otherwise.</summary>
    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string FileOf(string assetName) => Path.Combine(AssetRoot, "data", assetName + ".json");

    /// <summary>
    /// Loads and checks an asset; throws <see cref="AssetLoadException"/> naming the file and the field. A file
    /// that failed before and has not changed since fails again with the same error without being read.
    /// </summary>
    public static T Load<T>(string assetName) where T : DataAsset
    {
        string file = FileOf(assetName);
        FileStamp stamp = FileStamp.Of(file);
        if (failures.TryGetValue((file, typeof(T)), out var failed) && failed.stamp == stamp)
            throw new AssetLoadException(failed.error.File, failed.error.Problem);
        try
        {
            T asset = Read<T>(assetName, file);
            failures.TryRemove((file, typeof(T)), out _);
            return asset;
        }
        catch (AssetLoadException e)
        {
            failures[(file, typeof(T))] = (stamp, e);
            throw;
        }
    }

    private static T Read<T>(string assetName, string file) where T : DataAsset
    {
        string shown = Path.Combine("assets", "data", assetName + ".json");
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(shown, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message, e);
        }
        T asset;
        var problems = new List<string>();
        DataRecords? records = null;
        try
        {
            var unpacked = DataRecords.Unpack(typeof(T), text, Parsing, problems);
            if (problems.Count > 0) throw new AssetLoadException(shown, Capped(string.Join("; ", problems)));
            records = unpacked?.records;
            asset = (unpacked is { } form ? form.contents.Deserialize<T>(options) : JsonSerializer.Deserialize<T>(text, options))
                    ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            // Records are read from the parsed file, where a line number no longer points into the file.
            throw new AssetLoadException(shown, Capped(InRecordTerms(records, DescribeJsonError(e, withLine: records is null))), e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            throw new AssetLoadException(shown, Capped(e.Message), e);
        }
        asset.name = assetName;
        asset.Validate(problems);
        if (problems.Count > 0) throw new AssetLoadException(shown, Capped(string.Join("; ", problems.Select(p => InRecordTerms(records, p)))));
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Loads an asset, or logs the error and returns null.</summary>
    public static T? TryLoad<T>(string assetName) where T : DataAsset
    {
        try
        {
            return Load<T>(assetName);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"Cannot load the data asset {assetName}: {e.Message}");
            return null;
        }
    }

    /// <summary>How the files are parsed before their records are turned into arrays, as the loader itself reads them.</summary>
    private static readonly JsonDocumentOptions Parsing = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string InRecordTerms(DataRecords? records, string problem) => records?.InRecordTerms(problem) ?? problem;

    private static string DescribeJsonError(JsonException e, bool withLine)
    {
        string field = e.Path is { Length: > 1 } path ? path.TrimStart('$', '.') : "";
        string where = withLine && e.LineNumber is long line ? $" (line {line + 1})" : "";
        string reason = e.InnerException?.Message ?? FirstSentence(e.Message);
        return field.Length > 0 ? $"field {field}{where}: {reason}" : $"{reason}{where}";
    }

    /// <summary>A problem text cut to <see cref="MaxProblemLength"/> characters, saying how much was left out.</summary>
    internal static string Capped(string problem) =>
        problem.Length <= MaxProblemLength ? problem : $"{problem[..MaxProblemLength]}… ({problem.Length - MaxProblemLength} more characters)";

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
