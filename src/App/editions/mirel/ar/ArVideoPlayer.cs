using ArCommon;

namespace Mirel;

/// <summary>Mirel's trial player; its start-up task has nothing to do.</summary>
public sealed class ArVideoPlayer : ArVideoPlayerBase
{
    protected override Task ProcessVideoPlayAsync() => Task.CompletedTask;
}
