using System.Numerics;
using Platform;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>Small layout helpers of the toolkit.</summary>
public static class UguiTools
{
    private static bool _buttonLocked;

    /// <summary>Puts the target under <paramref name="parent"/> and makes it fill it.</summary>
    public static void MakeFullStretch(SceneObject parent, RectBox targetObj)
    {
        targetObj.SceneObject.SetParent(parent);
        MakeFullStretch(targetObj);
    }

    public static void MakeFullStretch(RectBox targetObj)
    {
        targetObj.SceneObject.LocalScale = Vector3.One;
        targetObj.SetAnchors(Vector2.Zero, Vector2.One);
        targetObj.SizeDelta = Vector2.Zero;
        targetObj.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Switches off every text that is active under <paramref name="root"/>.</summary>
    public static void DisableAllUiText(SceneObject root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>())
            text.Enabled = false;
    }

    /// <summary>
    /// Guards against double taps: true (and locks for <paramref name="buttonLockedTime"/> seconds of
    /// real time) when no lock is held, false while one is.
    /// </summary>
    public static bool LockButtonWhile(float buttonLockedTime)
    {
        if (_buttonLocked)
            return false;
        if (Engine.Current is not { } engine)
            return true;
        _buttonLocked = true;
        engine.Tweens.DelayedCall(buttonLockedTime, () => _buttonLocked = false, unscaled: true);
        return true;
    }

    /// <summary>Deactivates every object named <paramref name="name"/> in the active scene.</summary>
    public static void DisableByName(string name)
    {
        if (Engine.Current is not { } engine)
            return;
        var found = new List<SceneObject>();
        foreach (var root in engine.Scenes.ActiveScene.Roots)
            Collect(root, name, found);
        foreach (var obj in found)
            obj.SetActive(false);
    }

    private static void Collect(SceneObject obj, string name, List<SceneObject> found)
    {
        if (obj.Name == name)
            found.Add(obj);
        foreach (var child in obj.Children)
            Collect(child, name, found);
    }
}
