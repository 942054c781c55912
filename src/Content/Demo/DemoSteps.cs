/*
 * Lists the generation work as named steps that DemoContentGenerator counts, then runs one after
 * another while reporting progress. For yields the catalogue packages first, then the album files,
 * then the single-artist editions. Within each group the pictures come before the recognition
 * archive, which is given the paths of those PNG files, so the order must be kept. Videos do not
 * read the PNG files; CardVideo paints the cards again. Everything is written below the given
 * root, which is a staging folder during generation.
 */
using Content.Pack;
using Platform.Media.Video;
using Platform.Logging;

namespace Content.Demo;

/// <summary>The work of generating the demo media, cut into steps so progress can be shown.</summary>
internal static class DemoSteps
{
    /// <summary>
    /// What is the progress text shown while the step runs; the work begins only when Run is
    /// called.
    /// </summary>
    public sealed record Step(string What, Func<Task> Run);

    /// <summary>
    /// An iterator whose steps are only descriptions until run. The generator collects them all in
    /// a list first to know the total, and each lambda keeps the package, card or album of its own
    /// loop round.
    /// </summary>
    public static IEnumerable<Step> For(string root, Ffmpeg? ffmpeg)
    {
        foreach (var package in DemoCatalogue.Packages)
        {
            var folder = Path.Combine(root, CatalogueFiles.PackagesFolder, package.Name);
            yield return new Step($"{package.Name}: pictures", () => WritePictures(package, folder));
            var archive = Path.Combine(root, CatalogueFiles.ArchivesFolder, "Android", package.Name);
            yield return new Step($"{package.Name}: recognition archive",
                () => WriteArchive(new TargetArchiveBuilder(package.Name) { TryCards = false }, package.Cards.Select(c => (c, folder)), archive));
            foreach (var card in package.Cards)
                yield return new Step($"{package.Name}: video of {card.Name}", () => WriteVideos(package, [card], card.Name, folder, ffmpeg));
            foreach (var (file, cards) in package.Combos)
            {
                // Follows the order of the combo's names, not that of the package, because
                // CardVideo places the cards from left to right in list order. An unknown name
                // throws here, while the list is being built, before any step has run.
                var row = cards.Select(name => package.Cards.First(c => c.Name == name)).ToList();
                yield return new Step($"{package.Name}: combo video {file}", () => WriteVideos(package, row, file, folder, ffmpeg));
            }
        }
        yield return new Step("album files", () =>
        {
            AlbumFiles.Write(root);
            return Task.CompletedTask;
        });
        foreach (var (edition, albums, handler) in DemoAlbums.Editions)
        {
            // All albums of an edition share this one folder and one archive, so card names must
            // be unique across its albums; the album prefix in each name sees to that.
            var folder = Path.Combine(root, edition);
            foreach (var album in albums)
                yield return new Step($"{edition}: {album.Name} pictures", () => WritePictures(album, folder, cover: false));
            // The handler name goes in as a component and as the prefix of both callbacks, so
            // Solenne gets "VufPhotoVideoSolenne.OnTargetFound" as its found callback.
            var builder = new TargetArchiveBuilder(edition)
            {
                TryCards = false,
                Components = ["ImageTarget", handler],
                OnFound = [handler + ".OnTargetFound"],
                OnLost = [handler + ".OnTargetLost"],
            };
            yield return new Step($"{edition}: recognition archive",
                () => WriteArchive(builder, albums.SelectMany(a => a.Cards).Select(c => (c, folder)), Path.Combine(folder, edition)));
            foreach (var album in albums)
            {
                foreach (var card in album.Cards)
                {
                    // A landscape video lasts 15 seconds at 640 × 360, where the 320 × 480 card is
                    // scaled to 240 × 360 with 200 black pixels on either side. Other cards pass
                    // null and keep the card's own size.
                    var landscape = DemoAlbums.IsLandscape(card.Name);
                    yield return new Step($"{edition}: video of {card.Name}", () => CardVideo.WriteAsync(Path.Combine(folder, card.Name + ".mp4"), album, [card], card.Name, scale: 1, ffmpeg,
                        landscape ? DemoAlbums.LandscapeSeconds : CardVideo.Seconds, landscape ? DemoAlbums.LandscapeSize : null));
                }
            }
        }
    }

    /// <summary>The normal video, and the low-quality one (half the size) when the package has them.</summary>
    private static async Task WriteVideos(DemoPackage package, IReadOnlyList<DemoCard> cards, string name, string folder, Ffmpeg? ffmpeg)
    {
        // Scale divides the card's measures, so a single card is 320 × 480 here and 160 × 240 in
        // the low-quality file. Both get the same label and so the same sound.
        await CardVideo.WriteAsync(Path.Combine(folder, name + ".mp4"), package, cards, name, scale: 1, ffmpeg).ConfigureAwait(false);
        if (package.HasLowQualityVideos)
            await CardVideo.WriteAsync(Path.Combine(folder, name + "_low.mp4"), package, cards, name, scale: 2, ffmpeg).ConfigureAwait(false);
    }

    /// <summary>
    /// Packs cards whose pictures were written before into one recognition archive. The demo cards are not tried
    /// card by card here (seconds on every first run); the footage benchmark measures how findable they are.
    /// </summary>
    private static Task WriteArchive(TargetArchiveBuilder builder, IEnumerable<(DemoCard Card, string Folder)> cards, string path)
    {
        // Every card is registered with the full card size of 0.08 × 0.12, even where its package
        // shows the video on another shape.
        foreach (var (card, folder) in cards)
            builder.Add(card.Name, Path.Combine(folder, card.Name + ".png"), DemoShape.FullCard.Width, DemoShape.FullCard.Height);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var report = builder.Build(path);
        // Warnings are only logged; the archive stays and generation goes on.
        if (report.HasWarnings)
            Log.Warning("Demo archive {0} has weak or look-alike cards:\n{1}", builder.PackageName, report.FormatTable());
        return Task.CompletedTask;
    }

    /// <summary>
    /// Runs synchronously and returns a finished task to fit the step's signature. Editions pass
    /// cover as false, so their albums get card pictures only.
    /// </summary>
    private static Task WritePictures(DemoPackage package, string folder, bool cover = true)
    {
        foreach (var card in package.Cards)
        {
            using var picture = CardArt.Paint(package, card);
            DemoContentGenerator.WritePng(picture, Path.Combine(folder, card.Name + ".png"));
            // A package offered card by card needs the same picture in a second place, so one
            // painting is written twice.
            if (package.DownloadUnit == 2)
                DemoContentGenerator.WritePng(picture, Path.Combine(folder, "cards", card.Name + ".png"));
        }
        if (cover)
        {
            using var coverArt = CoverArt.Paint(package);
            DemoContentGenerator.WritePng(coverArt, Path.Combine(folder, package.CoverFile));
        }
        return Task.CompletedTask;
    }
}
