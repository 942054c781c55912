using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velora;

/// <summary>
/// Reads and writes the catalogue files: keys match the record names exactly (case-sensitive), unknown
/// keys are ignored, missing keys leave the records' empty values. The record shapes are generated at
/// build time, so the first catalogue of a run reads as fast as the hundredth.
/// </summary>
public static class CatalogueJson
{
    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="JsonException"/> on bad or empty text.</summary>
    public static T Read<T>(string json)
        where T : class =>
        JsonSerializer.Deserialize(json, Info<T>()) ?? throw new JsonException("the text holds no " + typeof(T).Name);

    /// <summary>Reads UTF-8 bytes (a file as it lies on disk) without turning them into a string first.</summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8)
        where T : class =>
        JsonSerializer.Deserialize(utf8, Info<T>()) ?? throw new JsonException("the text holds no " + typeof(T).Name);

    public static string Write<T>(T record, bool indented = false)
        where T : class =>
        JsonSerializer.Serialize(record, indented ? Info<T>(CatalogueJsonContext.Indented) : Info<T>());

    private static JsonTypeInfo<T> Info<T>(JsonSerializerContext? context = null) =>
        (JsonTypeInfo<T>)(context ?? CatalogueJsonContext.Default).GetTypeInfo(typeof(T))!;
}

[JsonSerializable(typeof(AppDataVersionDto))]
[JsonSerializable(typeof(AppDataDto))]
[JsonSerializable(typeof(ArCommon.AppDataFromServer))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext
{
    public static CatalogueJsonContext Indented { get; } = new(new JsonSerializerOptions { WriteIndented = true });
}
