using System.CommandLine;

namespace Desktop.Modes;

/// <summary>Options that mean the same in every mode that takes them.</summary>
internal static class CommonOptions
{
    public static readonly Option<double?> Seconds = OptionKinds.Positive("--seconds", "stop after N seconds of real time");

    public static readonly Option<string?> DataDir = OptionKinds.Path("--data-dir", "the persistent data folder", "DIR");

    public static readonly Option<bool> Headless = new("--headless") { Description = "no window; the engine runs on the real clock" };
}
