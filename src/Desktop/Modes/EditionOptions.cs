/*
 * Declares the options shared by the edition commands and attaches them to each one. Every
 * declaration passes through Shared, which records the option in one list while handing it back
 * typed; AddTo later copies that list onto a command. EditionMode reads the values back through
 * these same fields.
 */
using System.CommandLine;

namespace Desktop.Modes;

/// <summary>
/// The options every edition takes. To add one, declare it here with <see cref="Shared{T}"/>; it is then
/// on all three editions' command lines and in their help.
/// </summary>
internal static class EditionOptions
{
    /// <summary>
    /// Must stay above the options: static initialisers run in textual order, and each Shared call
    /// below adds to this list. Moved beneath them, it would still be null at the first call and
    /// the type would fail to initialise.
    /// </summary>
    private static readonly List<Option> _all = [CommonOptions.Headless, CommonOptions.DataDir];

    public static readonly Option<string?> CatalogueUrl = Shared(OptionKinds.HttpUrl("--catalogue-url", "the catalogue server (default: the embedded demo server)"));

    public static readonly Option<int?> DemoPort = Shared(OptionKinds.Port("--demo-port", $"the port of the embedded demo server (default {DemoCatalogue.DefaultPort})"));

    public static readonly Option<string?> AlbumUrl = Shared(OptionKinds.HttpUrl("--album-url", "the album file of the single-artist editions (default: the embedded demo server)"));

    public static readonly Option<bool> Dev = Shared(new Option<bool>("--dev") { Description = "shows the single-artist editions' developer debug panel" });

    public static readonly Option<string?> Camera = Shared(new Option<string?>("--camera")
    {
        Description = "the AR view's camera: virtual (default, a table you lay cards on with the mouse), webcam[:N], or a video or picture file",
        HelpName = "virtual|webcam[:N]|FILE",
    });

    public static readonly Option<int?> Lay = Shared(OptionKinds.Count("--lay",
        "lay the first N cards of the first enabled package with a combo (other editions: the first N cards) on the virtual table in a touching row"));

    public static readonly Option<bool> OpenAr = Shared(new Option<bool>("--open-ar")
    {
        Description = "catalogue edition: download the demo packages not yet on the device, enable up to four (combo packages first) and open the AR view; "
            + "single-artist editions: go through the start-up (accepting the terms on a first run) and open the AR view",
    });

    public static void AddTo(Command command)
    {
        // The same option objects go onto each edition's command, which is why a single static
        // field can read the value whichever edition was invoked.
        foreach (var option in _all)
            command.Options.Add(option);
        WindowOptions.AddTo(command);
    }

    /// <summary>
    /// Returning T rather than Option keeps the value type, so GetValue on the field yields, for
    /// example, int? without a cast.
    /// </summary>
    private static T Shared<T>(T option)
        where T : Option
    {
        _all.Add(option);
        return option;
    }
}
