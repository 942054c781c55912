using ArCommon;

namespace Solenne;

/// <summary>The Solenne settings view.</summary>
public sealed class ViewSettings : SingleArtistSettings
{
    protected override string VersionFormat => "Version: {0}";
}
