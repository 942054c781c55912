using System.Collections;
using Platform.Routines;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// Sets the target frame rate by quality level, relative to a base level, for a while or until told
/// otherwise. A force-mode period ignores ordinary calls until one of its timers ends.
/// </summary>
public sealed class FrameRateTools : Component
{
    public static readonly IReadOnlyList<int> kFrameRatesByLevel = [2, 5, 10, 15, 20, 40, 50, 60, 300];

    private readonly FrameRateQuality _baseLevel = FrameRateQuality.Level_3;
    private bool _isForceMode;

    public bool IsForceMode => _isForceMode;

    protected override void OnFirstFrame() => Engine.Time.TargetFrameRate = kFrameRatesByLevel[(int)_baseLevel];

    public void SetQualityFromBase(int target, int returnBack, float duration)
    {
        if (_isForceMode)
            return;
        Apply(target, returnBack, duration);
    }

    internal void SetQualityFromBaseForceMode(int target, int returnBack, float duration)
    {
        _isForceMode = true;
        Apply(target, returnBack, duration);
    }

    private void Apply(int target, int returnBack, float duration)
    {
        Engine.Time.TargetFrameRate = kFrameRatesByLevel[target + (int)_baseLevel];
        if (duration > 0)
            StartRoutine(ReturnAfter(returnBack, duration));
    }

    private IEnumerator ReturnAfter(int returnBack, float duration)
    {
        yield return Wait.Seconds(duration);
        Engine.Time.TargetFrameRate = kFrameRatesByLevel[Math.Max(returnBack, 0) + (int)_baseLevel];
        _isForceMode = false;
    }
}
