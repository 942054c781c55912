/*
 * Holds the fixed data that the rest of the demo generation reads: DemoSteps walks the packages to
 * make pictures, archives and videos, and CatalogueFiles writes the same entries as JSON. Names do
 * double duty as file or folder names and as lookup keys, so combos, card shapes and the explore
 * list must spell them exactly as the packages do. Changes that alter the generated media need a
 * higher DemoContentGenerator.ContentVersion, or a completed cache is kept as it is.
 */
namespace Content.Demo;

/// <summary>
/// The packages of the demo catalogue: whole packages with and without low-quality videos, combos
/// of two and three cards, a card-by-card package, circle and option shapes with a card that
/// overrides its package, Korean and English titles.
/// </summary>
public static class DemoCatalogue
{
    /// <summary>
    /// Order matters twice. CatalogueFiles numbers packages by position, so inserting one in the
    /// middle shifts the ids of those after it and of their cards. ShopItems is computed from this
    /// list, and static initialisers run from top to bottom, so this property has to stay above it.
    /// </summary>
    public static IReadOnlyList<DemoPackage> Packages { get; } =
    [
        new("aurora_days", "Aurora Days", "LUMEN",
            "Five friends, one long polar night.\nFind the row of three and watch them light up the sky together.",
            [new("aurora_01", "Ara"), new("aurora_02", "Bomi"), new("aurora_03", "Chae"), new("aurora_04", "Dana")])
        {
            // Gives every card and combo of the package a second "_low" video. Combo members must
            // be cards of this same package, since DemoSteps looks them up there and throws on an
            // unknown name. A combo's file name must also differ from the card names, because
            // their videos share one folder.
            HasLowQualityVideos = true,
            Combos = [("aurora_combo_pair", ["aurora_01", "aurora_02"]), ("aurora_combo_trio", ["aurora_02", "aurora_03", "aurora_04"])],
            Hue = 120,
        },
        new("starlight_garden", "별빛 정원", "루미나",
            "밤하늘 아래 피어난 정원.\n카드를 비추면 별빛이 쏟아집니다.",
            [new("garden_01", "Yuna"), new("garden_02", "Sera"), new("garden_03", "Mika")])
        {
            Hue = 150,
        },
        new("neon_pulse", "Neon Pulse", "Prism Seven",
            "City lights at 120 beats per minute.\nEvery card is one member on stage.\nCollect all four.",
            [new("neon_01", "Jin"), new("neon_02", "Kai"), new("neon_03", "Leo"), new("neon_04", "Max")])
        {
            HasLowQualityVideos = true,
            Hue = 165,
        },
        new("moonlit_letters", "달빛 편지", "HANA",
            "한 장씩 모으는 편지 카드.\nPick the letters you love, one card at a time.",
            [new("letter_01", "Hana"), new("letter_02", "Hana"), new("letter_03", "Hana"), new("letter_04", "Hana"), new("letter_05", "Hana")])
        {
            DownloadUnit = 2,
            Hue = 10,
        },
        new("shape_studio", "Shape Studio", "Orbit",
            "Round frames and wide frames.\nOne card keeps its own square.",
            [new("studio_01", "Nari"), new("studio_02", "Oli"), new("studio_03", "Pia")])
        {
            Shape = new DemoShape("circle", 0, 1f, 0f, 0.015f, 0.065f, 0.065f),
            CardShapes = new Dictionary<string, DemoShape>
            {
                ["studio_02"] = new("rectangle", 1, 1f, 0f, -0.01f, 0.07f, 0.07f),
                ["studio_03"] = new("rectangle", 0, 0.9f, 0f, 0f, 0f, 0f),
            },
            Hue = 60,
        },
        new("summer_tape", "여름 테이프 Vol.1", "SOL & the Waves",
            "Side A: sunrise. Side B: the last train home.\n여름의 끝에서 다시 만나요.",
            [new("tape_01", "Sol"), new("tape_02", "Wave"), new("tape_03", "Tide")])
        {
            Combos = [("tape_combo_side_a", ["tape_01", "tape_02"])],
            Hue = 25,
        },
    ];

    /// <summary>Packages in the shop's featured row, in order.</summary>
    public static IReadOnlyList<string> ExploreItems { get; } = ["aurora_days", "starlight_garden", "moonlit_letters"];

    /// <summary>Packages in the shop's list, in order.</summary>
    public static IReadOnlyList<string> ShopItems { get; } = Packages.Select(p => p.Name).ToList();
}
