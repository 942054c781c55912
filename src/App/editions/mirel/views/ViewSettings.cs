using ArCommon;

namespace Mirel;

/// <summary>The Mirel settings view.</summary>
public sealed class ViewSettings : SingleArtistSettings
{
    protected override string VersionFormat => "앱 버전: {0}";
}
