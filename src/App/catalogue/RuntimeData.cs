using Platform.Graphics;
using Platform.Logging;
using Platform.Scenes;

namespace Velora;

/// <summary>
/// The catalogue edition's data for the whole run: the loaded catalogue with its indexes by package
/// and card name, the user's enabled packages, the low-quality setting and the loaded pictures.
/// </summary>
public sealed partial class RuntimeData : Component
{
    private AppDataDto? _appData;
    private Dictionary<string, string> _videosByName = new(64, StringComparer.Ordinal);
    private Dictionary<string, string> _videosLowQualityByName = new(64, StringComparer.Ordinal);
    private Dictionary<string, CardDto> _cards = new(64, StringComparer.Ordinal);
    private Dictionary<string, PackageDto> _packages = new(16, StringComparer.Ordinal);
    private readonly List<string> _enabledArPackages = [];
    private bool _useHasSetLowQualityVideo;
    private readonly Dictionary<string, Texture> _packageImages = new(16, StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _cardTextures = new(32, StringComparer.Ordinal);
    private string? _serverAddress;

    /// <summary>Set by the main scene the first time it shows the intro.</summary>
    public bool _hasFirstTimeIntro;

    /// <summary>The loaded catalogue, or null before the first load completed.</summary>
    public AppDataDto? AppData => _appData;

    public IReadOnlyDictionary<string, PackageDto> Packages => _packages;

    /// <summary>Names of the packages the AR view recognises, oldest first.</summary>
    public IReadOnlyList<string> EnabledArPackages => _enabledArPackages;

    public bool UseHasSetLowQualityVideo => _useHasSetLowQualityVideo;

    public IReadOnlyDictionary<string, Texture> CardTextures => _cardTextures;

    public string? ServerAddress => _serverAddress;

    /// <summary>Sets the catalogue and rebuilds every index; the loaded pictures stay.</summary>
    public void SetAlbumData(AppDataDto data)
    {
        CatalogueCheck.Apply(data);
        Log.Info("SetAlbumData albums({0}) ", data.packages.Count);
        _appData = data;
        // Sized for the catalogue at hand, so a large one is not rehashed again and again while it is indexed.
        var cardCount = 0;
        var mediaCount = 0;
        foreach (var package in data.packages)
        {
            cardCount += package.cards.Count;
            mediaCount += package.cards.Count + package.combos.Count;
        }
        _videosByName = new Dictionary<string, string>(Math.Max(64, mediaCount), StringComparer.Ordinal);
        _videosLowQualityByName = new Dictionary<string, string>(64, StringComparer.Ordinal);
        _cards = new Dictionary<string, CardDto>(Math.Max(64, cardCount), StringComparer.Ordinal);
        foreach (var package in data.packages)
        {
            package.NormaliseVideoShape();
            foreach (var combo in package.combos)
            {
                _videosByName[combo.file] = package.ComboVideoUrl(combo);
                if (package.hasLowQualityVideos)
                    _videosLowQualityByName[combo.file] = package.ComboLowQualityVideoUrl(combo);
            }
            foreach (var card in package.cards)
            {
                card.videoShape = package.ResolveCardVideoShape(card);
                _videosByName[card.name] = package.CardVideoUrl(card);
                if (package.hasLowQualityVideos)
                    _videosLowQualityByName[card.name] = package.CardLowQualityVideoUrl(card);
                _cards[card.name] = card;
            }
        }
        var packages = new Dictionary<string, PackageDto>(Math.Max(16, data.packages.Count), StringComparer.Ordinal);
        foreach (var package in data.packages)
            packages[package.name] = package;
        _packages = packages;
    }

    /// <summary>The card record, or null when the name is unknown.</summary>
    public CardDto? GetCard(string cardName) => _cards.GetValueOrDefault(cardName);

    /// <summary>The package record; the name must be a package of the catalogue.</summary>
    public PackageDto GetPackage(string packageName) =>
        _packages.TryGetValue(packageName, out var package)
            ? package
            : throw new KeyNotFoundException($"\"{packageName}\" is not a package of the catalogue");

    public bool TryGetPackage(string packageName, out PackageDto package) =>
        _packages.TryGetValue(packageName, out package!);

    /// <summary>Restores the enabled list and the low-quality setting from the preferences, where stored.</summary>
    public void ReadPrefs()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(Consts.PrefKey_EnabledArPackages))
        {
            var stored = prefs.GetString(Consts.PrefKey_EnabledArPackages);
            _enabledArPackages.Clear();
            if (stored.Length > 0)
                _enabledArPackages.AddRange(stored.Split(' '));
            Log.Info("Prefs: Enabled Ar Packages ({0}, {1}) ", _enabledArPackages.Count, stored);
        }
        if (prefs.HasKey(Consts.PrefKey_LowQuality))
        {
            _useHasSetLowQualityVideo = prefs.GetInt(Consts.PrefKey_LowQuality) == 1;
            Log.Info("Prefs: LowQuality ({0}) ", _useHasSetLowQualityVideo);
        }
    }

    public void SaveEnabledArPackages(List<string> enables)
    {
        _enabledArPackages.Clear();
        _enabledArPackages.AddRange(enables);
        StoreEnabledList();
    }

    /// <summary>Enables a downloaded package, dropping the oldest when the list is full; one already enabled stays where it is.</summary>
    public void OnPackageDownloaded(string packageName)
    {
        // Downloading an enabled package again must not list it twice (and push another one out).
        if (_enabledArPackages.Contains(packageName))
            return;
        if (_enabledArPackages.Count >= Consts.MAXARPackages)
            _enabledArPackages.RemoveAt(0);
        _enabledArPackages.Add(packageName);
        StoreEnabledList();
    }

    public void OnPackageRemoved(string packageName)
    {
        _enabledArPackages.Remove(packageName);
        StoreEnabledList();
    }

    /// <summary>Enables the package of a downloaded card unless it is enabled already.</summary>
    public void OnCardDownloaded(string packageName, string cardName)
    {
        var present = _enabledArPackages.Contains(packageName);
        if (_enabledArPackages.Count >= Consts.MAXARPackages && !present)
            _enabledArPackages.RemoveAt(0);
        if (!present)
            _enabledArPackages.Add(packageName);
        StoreEnabledList();
    }

    public void SetLowQualityVideoActive(bool active)
    {
        _useHasSetLowQualityVideo = active;
        Engine.Preferences.SetInt(Consts.PrefKey_LowQuality, active ? 1 : 0);
    }

    private void StoreEnabledList() =>
        Engine.Preferences.SetString(Consts.PrefKey_EnabledArPackages, string.Join(' ', _enabledArPackages));
}
