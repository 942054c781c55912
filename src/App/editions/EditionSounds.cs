namespace Velora;

/// <summary>The sound files of a single-artist edition: the two effects and the two music loops.</summary>
public sealed record EditionSounds(string TargetFound, string VideoStarted, string BgmLong, string BgmShort);
