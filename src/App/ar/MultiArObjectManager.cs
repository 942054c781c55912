using System.Numerics;
using Platform.Logging;
using Platform.Scenes;

namespace Velora;

/// <summary>
/// Keeps the cards the tracker sees and, every fixed step, checks whether they form a combo of an enabled
/// package: two or three of its cards side by side, each neighbour at most about a card width away, in the
/// catalogue's order along world x. A combo tells its cards' handlers (the anchor plays the combo video) and the
/// AR page; when the cards move apart the handlers are told and resume their own videos.
/// </summary>
public sealed class MultiArObjectManager : Component
{
    /// <summary>Neighbours this close form a combo (a single-precision product: 0.081599995).</summary>
    public static readonly float FormDistance = Product(0.08f, 1.02f);

    /// <summary>A two-card combo breaks beyond this (a single-precision product: 0.083199993).</summary>
    public static readonly float BreakDistance = Product(0.08f, 1.04f);

    /// <summary>Width of one card as the combo surfaces count it.</summary>
    public const float ComboCardWidth = 0.080039f;

    private Dictionary<string, ArTopology> _founds = new(StringComparer.Ordinal);
    private Dictionary<string, ImageTargetHandler> _targetHandlers = new(StringComparer.Ordinal);
    private bool _comboEnabled;
    private ComboDto? _currentCombo;

    public bool ComboEnabled => _comboEnabled;

    public ComboDto? CurrentCombo => _currentCombo;

    public IReadOnlyCollection<string> FoundNames => _founds.Keys;

    /// <summary>A new shape for the surface of a two-card combo: two card widths, anchored on the left card.</summary>
    public static VideoShape TwoCardComboShape() => new()
    {
        width = Product(ComboCardWidth, 2f),
        height = 0.12f,
        scale = 1f,
        offsetX = Product(ComboCardWidth, 0.5f),
    };

    /// <summary>A new shape for the surface of a three-card combo: three card widths, centred on the middle card.</summary>
    public static VideoShape ThreeCardComboShape() => new()
    {
        width = Product(ComboCardWidth, 3f),
        height = 0.12f,
        scale = 1f,
    };

    protected override void OnFirstFrame()
    {
        _founds = new Dictionary<string, ArTopology>(StringComparer.Ordinal);
        _targetHandlers = new Dictionary<string, ImageTargetHandler>(StringComparer.Ordinal);
        APP.ArObjMgr = this;
    }

    protected override void OnDestroy()
    {
        if (APP.ArObjMgr == this)
            APP.ArObjMgr = null;
    }

    /// <summary>Adds the handler under the card name unless one is registered for it already.</summary>
    public void RegisterHandler(string targetName, ImageTargetHandler handler) => _targetHandlers.TryAdd(targetName, handler);

    /// <summary>A card was found. A second report for a card already found (a lost report went missing) keeps the first.</summary>
    public void OnFound(string targetName, SceneObject transform) => _founds.TryAdd(targetName, new ArTopology(targetName, transform));

    public void OnLost(string targetName) => _founds.Remove(targetName);

    protected override void OnFixedStep()
    {
        if (_founds.Count > 1)
        {
            foreach (var found in _founds.Values)
                Log.Info("{0}: p({1}) r({2}) -", found.name, found.transform.Position, found.transform.EulerAngles);
            if (_founds.Count == 2)
                Check2Combos();
            else if (_founds.Count <= 4)
                Check3Combos();
        }
        else if (_comboEnabled)
        {
            // With one card or none left nobody is told: a remaining anchor keeps playing until it is lost.
            _comboEnabled = false;
            SendStatus(false);
        }
    }

    /// <summary>
    /// The first combo of the enabled packages (list order, then catalogue order) whose cards are all found, as
    /// its found cards in combo order; null when none is. Packages the catalogue no longer knows are skipped.
    /// </summary>
    public List<ArTopology>? FindProperPackage()
    {
        foreach (var packageName in APP.Data.EnabledArPackages)
        {
            if (!APP.Data.TryGetPackage(packageName, out var package) || package.combos.Count == 0)
                continue;
            foreach (var combo in package.combos)
            {
                if (combo.cards.Count is not (2 or 3) || !combo.cards.TrueForAll(_founds.ContainsKey))
                    continue;
                _currentCombo = combo;
                return combo.cards.Select(card => _founds[card]).ToList();
            }
        }
        return null;
    }

    public void Check2Combos()
    {
        if (FindProperPackage() is { } list)
            CheckPair(list);
    }

    public void Check3Combos()
    {
        if (FindProperPackage() is not { } list)
            return;
        if (list.Count == 2)
        {
            // Three or four cards seen, but the first match is a pair: the pair's rules apply to its two cards.
            CheckPair(list);
            return;
        }
        var d1 = Distance(list[0], list[1]);
        var d2 = Distance(list[1], list[2]);
        var close = d1 <= FormDistance && d2 <= FormDistance;
        if (_comboEnabled)
        {
            if (close)
                return;
            _comboEnabled = false;
            SendStatus(false);
            foreach (var card in list)
                HandlerOf(card)?.OnComboLost();
            return;
        }
        if (!close)
            return;
        if (!(X(list[0]) < X(list[1])) || !(X(list[1]) < X(list[2])))
            return;
        Unify(list, list[1].name, ThreeCardComboShape());
    }

    private void CheckPair(List<ArTopology> list)
    {
        var d = Distance(list[0], list[1]);
        if (_comboEnabled)
        {
            if (d <= BreakDistance || float.IsNaN(d))
                return;
            _comboEnabled = false;
            SendStatus(false);
            foreach (var card in list)
                HandlerOf(card)?.OnComboLost();
        }
        if (!(d <= FormDistance))
            return;
        if (!(X(list[0]) < X(list[1])))
            return;
        Unify(list, list[0].name, TwoCardComboShape());
    }

    private void Unify(List<ArTopology> list, string anchor, VideoShape shape)
    {
        _comboEnabled = true;
        SendStatus(true);
        var fileName = _currentCombo!.file;
        Log.Info("> OnUnified targetHandlers ({0}) fileName({1}) ", string.Join(", ", _targetHandlers.Keys), fileName);
        var targets = list.Select(card => card.name).ToList();
        foreach (var card in list)
            HandlerOf(card)?.OnComboFound(anchor, targets, "", fileName, shape);
    }

    private ImageTargetHandler? HandlerOf(ArTopology card) => _targetHandlers.GetValueOrDefault(card.name);

    private static void SendStatus(bool comboEnabled) => APP.MsgCenter.OnComboStatusChanged?.Invoke(comboEnabled);

    private static float Distance(ArTopology a, ArTopology b) => Vector3.Distance(a.transform.Position, b.transform.Position);

    private static float X(ArTopology card) => card.transform.Position.X;

    /// <summary>A product rounded to single precision at run time, so the constant is the product the checks were tuned with.</summary>
    private static float Product(float a, float b) => a * b;
}
