namespace Content.Demo;

/// <summary>The work of generating the demo media, cut into steps so progress can be shown.</summary>
internal static class DemoSteps
{
    public sealed record Step(string What, Func<Task> Run);

    public static IEnumerable<Step> For(string root)
    {
        foreach (var package in DemoCatalogue.Packages)
        {
            var folder = Path.Combine(root, CatalogueFiles.PackagesFolder, package.Name);
            yield return new Step($"{package.Name}: pictures", () => WritePictures(package, folder));
        }
    }

    private static Task WritePictures(DemoPackage package, string folder)
    {
        foreach (var card in package.Cards)
        {
            using var picture = CardArt.Paint(package, card);
            DemoContentGenerator.WritePng(picture, Path.Combine(folder, card.Name + ".png"));
            if (package.DownloadUnit == 2)
                DemoContentGenerator.WritePng(picture, Path.Combine(folder, "cards", card.Name + ".png"));
        }
        using var cover = CoverArt.Paint(package);
        DemoContentGenerator.WritePng(cover, Path.Combine(folder, package.CoverFile));
        return Task.CompletedTask;
    }
}
