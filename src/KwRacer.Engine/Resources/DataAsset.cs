using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Resources;

/// <summary>
/// A data record loaded by name from a JSON file under assets/data/. Fields map one to one onto the
/// file's members; a subclass states its data rules in <see cref="Validate"/>.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Adds a description of each broken rule, naming the field, to <paramref name="problems"/>.</summary>
    public virtual void Validate(List<string> problems) { }

    /// <summary>Called once the asset has loaded and passed its checks, to hand its values to what it names.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>Checks that an array field has at least <paramref name="minimum"/> entries.</summary>
    protected static void RequireLength<T>(List<string> problems, string field, IReadOnlyCollection<T>? values, int minimum)
    {
        int length = values?.Count ?? 0;
        if (length < minimum) problems.Add($"field {field}: has {length} entries, needs at least {minimum}");
    }

    /// <summary>Checks that no entry of an array of references is missing.</summary>
    protected static void RequireEntries<T>(List<string> problems, string field, T?[]? values) where T : class
    {
        if (values is null) return;
        for (int i = 0; i < values.Length; i++)
            if (values[i] is null) problems.Add($"field {field}[{i}]: is missing");
    }
}
