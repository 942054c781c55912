using System.Text.Json.Serialization;

namespace Platform.Tracking;

/// <summary>
/// The manifest of a target archive ("manifest.json"): the template objects it holds. Each template is a
/// parent object whose children are image targets.
/// </summary>
public sealed record TargetArchiveManifest(
    [property: JsonPropertyName("format")] int Format,
    [property: JsonPropertyName("templates")] IReadOnlyList<TargetTemplateEntry> Templates)
{
    public const int CurrentFormat = 1;
}

/// <summary>A template object: its name and its child targets, in order.</summary>
public sealed record TargetTemplateEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("children")] IReadOnlyList<TargetEntry> Children);

/// <summary>
/// One child of a template: the object's name, its target's name and physical size (metres), the components to
/// attach by registered name, the handlers of its found and lost events ("Component.Method"), and the archive
/// entries holding its features and reference picture.
/// </summary>
public sealed record TargetEntry(
    [property: JsonPropertyName("object")] string ObjectName,
    [property: JsonPropertyName("target")] string TargetName,
    [property: JsonPropertyName("width")] float Width,
    [property: JsonPropertyName("height")] float Height,
    [property: JsonPropertyName("components")] IReadOnlyList<string> Components,
    [property: JsonPropertyName("onFound")] IReadOnlyList<string> OnFound,
    [property: JsonPropertyName("onLost")] IReadOnlyList<string> OnLost,
    [property: JsonPropertyName("features")] string FeaturesEntry,
    [property: JsonPropertyName("picture")] string PictureEntry);
