using System.Collections;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>
/// Keeps its width at its first child's width plus a padding, each time it is enabled, from one
/// frame after its first frame on (before that the child may not have its size yet).
/// </summary>
public class SizeFitterToChild : Component
{
    private bool _canFit;

    public float PadX { get; internal set; }

    protected override void OnEnable()
    {
        if (_canFit)
            Fit();
    }

    protected override void OnFirstFrame() => StartRoutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        _canFit = true;
        Fit();
    }

    private void Fit()
    {
        var own = SceneObject.GetComponent<RectBox>();
        if (own is null || SceneObject.Children.Count == 0 || SceneObject.Children[0].GetComponent<RectBox>() is not { } child)
            return;
        own.SizeDelta = own.SizeDelta with { X = child.SizeDelta.X + PadX };
    }
}
