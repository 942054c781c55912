using System.Text.Json;

namespace Velora;

/// <summary>
/// Reads and writes the catalogue files: keys match the record names exactly (case-sensitive), unknown
/// keys are ignored, missing keys leave the records' empty values.
/// </summary>
public static class CatalogueJson
{
    private static readonly JsonSerializerOptions _reading = new()
    {
        PropertyNameCaseInsensitive = false,
    };

    private static readonly JsonSerializerOptions _indented = new() { WriteIndented = true };

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; throws <see cref="JsonException"/> on bad or empty text.</summary>
    public static T Read<T>(string json)
        where T : class =>
        JsonSerializer.Deserialize<T>(json, _reading) ?? throw new JsonException("the text holds no " + typeof(T).Name);

    public static string Write<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? _indented : null);
}
