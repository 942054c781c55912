using System.Text.Json.Serialization;

namespace Platform.Storage;

/// <summary>The preference file's shape on disk.</summary>
internal sealed record StoredPreferences(Dictionary<string, int>? Ints, Dictionary<string, string>? Strings);

[JsonSerializable(typeof(StoredPreferences))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
internal sealed partial class PreferenceJson : JsonSerializerContext;
