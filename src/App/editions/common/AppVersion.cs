/*
 * Reads the version from the assembly once, when the type is initialised, and keeps it.
 */
using System.Reflection;

namespace ArCommon;

/// <summary>The application's version string, as the settings views show it.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        // Build metadata is dropped: "1.2.0+abc" becomes "1.2.0"; with no plus, IndexOf gives -1
        // and the text stays whole.
        var text = plus > 0 ? informational[..plus] : informational;
        return text.Length > 0 ? text : assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
