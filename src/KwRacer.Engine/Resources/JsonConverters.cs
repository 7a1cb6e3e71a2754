/*
 * Turns the compact JSON forms used in data assets into engine values: number arrays into colours
 * and vectors, and names into shared resources. DataAssets puts these converters in its serializer
 * options, so they run while an asset's fields are being filled. Bad values are raised as
 * JsonException, which the loader catches and reports with the file and field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Resources;

/// <summary>Reads a colour written as [r, g, b] or [r, g, b, a], components 0..1.</summary>
internal sealed class RgbaConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[] c = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? throw new JsonException("a colour cannot be null");
        if (c.Length is not (3 or 4)) throw new JsonException($"a colour needs 3 or 4 components, found {c.Length}");
        // NaN fails both range comparisons, so it needs its own test.
        foreach (float v in c)
            if (v is < 0f or > 1f || float.IsNaN(v)) throw new JsonException($"colour component {v} is outside 0..1");
        // Alpha is optional and defaults to opaque: [1, 0.5, 0] gives an alpha of 1.
        return new Rgba(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.r, value.g, value.b, value.a }, options);
}

/// <summary>Reads a point written as [x, y, z].</summary>
internal sealed class Vec3Converter : JsonConverter<Vec3>
{
    public override Vec3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[] c = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? throw new JsonException("a vector cannot be null");
        // Only the count is checked; components may have any sign or size.
        if (c.Length != 3) throw new JsonException($"a vector needs 3 components, found {c.Length}");
        return new Vec3(c[0], c[1], c[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vec3 value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, new[] { value.x, value.y, value.z }, options);
}

/// <summary>Reads a reference to a shared resource by its name, resolved through the <see cref="ResourceCatalog"/>.</summary>
internal sealed class ResourceReferenceConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// Data assets are excluded by the catalogue's test, so the asset being loaded is still read
    /// field by field.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => ResourceCatalog.IsReferenceType(typeToConvert);

    /// <summary>
    /// The converter is closed over the field's declared type, which becomes half of the catalogue
    /// key; a resource registered under a subclass is not found.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ResourceReferenceConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class ResourceReferenceConverter<T> : JsonConverter<T> where T : class
    {
        /// <summary>
        /// Sends null through Read and Write below, instead of the serializer handling it.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"expected the name of a {typeof(T).Name} as text");
            string resourceName = reader.GetString()!;
            try
            {
                // The first request for a name runs its maker, so loading an asset can create
                // resources.
                return (T)ResourceCatalog.Get(typeof(T), resourceName);
            }
            catch (KeyNotFoundException e)
            {
                // The loader does not catch KeyNotFoundException, so an unknown name must become a
                // JsonException to be reported against its field.
                throw new JsonException(e.Message);
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue((value as EngineObject)?.name);
    }
}
