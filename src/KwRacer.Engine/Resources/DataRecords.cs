using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace KwRacer.Engine.Resources;

/// <summary>
/// Lets an asset's file give its per-entry arrays as one record per entry (a race with its prizes, limits and
/// name together), so entries cannot drift out of line. The records are turned into the asset's arrays when
/// it loads; a file that gives the arrays themselves is read as it stands.
/// </summary>
/// <remarks>
/// <c>fields</c> are pairs: a record's field, then the array field it fills. <see cref="CountField"/> is set to
/// the number of records; each of <see cref="RunTimeArrays"/> is sized to it with default entries.
/// </remarks>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DataRecordsAttribute(string member, string label, params string[] fields) : Attribute
{
    /// <summary>The file's member that holds the records ("races").</summary>
    public string Member { get; } = member;

    /// <summary>The record field that names a record in messages ("name").</summary>
    public string Label { get; } = label;

    public string? CountField { get; init; }

    public string[] RunTimeArrays { get; init; } = Array.Empty<string>();

    internal IEnumerable<(string record, string array)> Fields =>
        Enumerable.Range(0, fields.Length / 2).Select(i => (fields[2 * i], fields[2 * i + 1]));
}

/// <summary>One file's records turned into arrays, and its messages put back in terms of the records.</summary>
internal sealed class DataRecords
{
    private readonly DataRecordsAttribute form;
    private readonly List<string> labels = new();

    private DataRecords(DataRecordsAttribute form) => this.form = form;

    /// <summary>
    /// The file's contents with its records turned into arrays, or null when the file does not use the records
    /// (it is then read as it stands). Adds a problem for each broken record to <paramref name="problems"/>.
    /// </summary>
    public static (DataRecords records, JsonObject contents)? Unpack(Type asset, string text, JsonDocumentOptions parsing, List<string> problems)
    {
        if (asset.GetCustomAttribute<DataRecordsAttribute>() is not { } form) return null;
        if (JsonNode.Parse(text, documentOptions: parsing) is not JsonObject root || !root.TryGetPropertyValue(form.Member, out JsonNode? list)) return null;
        var records = new DataRecords(form);
        records.Fill(asset, root, list, problems);
        return (records, root);
    }

    private void Fill(Type asset, JsonObject root, JsonNode? list, List<string> problems)
    {
        root.Remove(form.Member);
        if (list is not JsonArray entries)
        {
            problems.Add($"field {form.Member}: needs a list of records");
            return;
        }
        var fields = form.Fields.ToDictionary(f => f.record, f => f.array);
        foreach (string array in fields.Values.Concat(form.RunTimeArrays).Append(form.CountField ?? ""))
            if (root.ContainsKey(array)) problems.Add($"field {array}: is given beside {form.Member}, where each entry's value belongs in its record");
        var arrays = fields.Values.ToDictionary(array => array, _ => new JsonArray());
        for (int i = 0; i < entries.Count; i++)
        {
            string where = $"{form.Member}[{i}]";
            if (entries[i] is not JsonObject record)
            {
                labels.Add("");
                problems.Add($"{where}: is not a record");
                continue;
            }
            labels.Add(record[form.Label] is JsonValue label && label.TryGetValue(out string? text) ? text : "");
            where = Where(i);
            foreach (string unknown in record.Select(member => member.Key).Where(key => !fields.ContainsKey(key)))
                problems.Add($"{where}: unknown field {unknown}");
            foreach (var (name, array) in fields)
            {
                if (record[name] is { } value) arrays[array].Add(value.DeepClone());
                else problems.Add($"{where}: field {name} is missing");
            }
        }
        foreach (var (array, values) in arrays) root[array] = values;
        if (form.CountField is { } count) root[count] = entries.Count;
        foreach (string array in form.RunTimeArrays) root[array] = DefaultEntries(asset, array, entries.Count);
    }

    /// <summary>An array of <paramref name="count"/> default entries of the field's element type.</summary>
    private static JsonArray DefaultEntries(Type asset, string field, int count)
    {
        Type element = asset.GetField(field)?.FieldType.GetElementType()
                       ?? throw new InvalidOperationException($"{asset.Name} has no array field {field}");
        var entries = new JsonArray();
        for (int i = 0; i < count; i++) entries.Add(JsonSerializer.SerializeToNode(Activator.CreateInstance(element)));
        return entries;
    }

    private string Where(int record) => labels[record].Length > 0 ? $"{form.Member}[{record}] \"{labels[record]}\"" : $"{form.Member}[{record}]";

    private static readonly Regex ArrayEntry = new(@"field (\w+)\[(\d+)\]\.?", RegexOptions.CultureInvariant);

    /// <summary>A problem found in the arrays, told in terms of the record and field the value came from.</summary>
    public string InRecordTerms(string problem)
    {
        var recordOf = form.Fields.ToDictionary(f => f.array, f => f.record);
        return ArrayEntry.Replace(problem, match =>
            recordOf.TryGetValue(match.Groups[1].Value, out string? field) && int.TryParse(match.Groups[2].Value, out int i) && i < labels.Count
                ? $"{Where(i)}: field {field}{(match.Value.EndsWith('.') ? "." : "")}"
                : match.Value);
    }
}
