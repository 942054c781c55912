using PdfSharp.Fonts;

namespace Content.Print;

/// <summary>
/// Hands the PDF library one font file for every face it asks for: the library finds no system fonts on its own
/// outside Windows, and card names need only one plain face.
/// </summary>
internal sealed class FileFontResolver(string path) : IFontResolver
{
    public const string Face = "CardSheet";

    public string Path { get; } = path;

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) => new(Face);

    public byte[]? GetFont(string faceName) => File.ReadAllBytes(Path);

    /// <summary>
    /// The library keeps its resolver for the whole process and refuses a second one once fonts were used, so the
    /// first font file asked for stays; later sheets reuse it.
    /// </summary>
    public static bool Install(string? fontFile)
    {
        lock (typeof(FileFontResolver))
        {
            if (GlobalFontSettings.FontResolver is FileFontResolver)
                return true;
            if (fontFile is null || !File.Exists(fontFile))
                return false;
            GlobalFontSettings.FontResolver = new FileFontResolver(fontFile);
            return true;
        }
    }
}
