using System.CommandLine;

namespace Desktop.Modes;

/// <summary>
/// The options every edition takes. To add one, declare it here with <see cref="Shared{T}"/>; it is then
/// on all three editions' command lines and in their help.
/// </summary>
internal static class EditionOptions
{
    private static readonly List<Option> _all = [CommonOptions.Headless, CommonOptions.DataDir];

    public static readonly Option<string?> CatalogueUrl = Shared(OptionKinds.HttpUrl("--catalogue-url", "the catalogue server (default: the embedded demo server)"));

    public static readonly Option<int?> DemoPort = Shared(OptionKinds.Port("--demo-port", $"the port of the embedded demo server (default {DemoCatalogue.DefaultPort})"));

    public static readonly Option<string?> AlbumUrl = Shared(OptionKinds.HttpUrl("--album-url", "the album server of the single-artist editions"));

    public static void AddTo(Command command)
    {
        foreach (var option in _all)
            command.Options.Add(option);
        WindowOptions.AddTo(command);
    }

    private static T Shared<T>(T option)
        where T : Option
    {
        _all.Add(option);
        return option;
    }
}
