using ArCommon;
using Platform.Logging;

namespace Solenne;

/// <summary>Solenne's trial player; its start-up task only says that it ran.</summary>
public sealed class ArVideoPlayer : ArVideoPlayerBase
{
    protected override Task ProcessVideoPlayAsync()
    {
        Log.Info("> ProcessVideoPlayAsync ");
        return Task.CompletedTask;
    }
}
