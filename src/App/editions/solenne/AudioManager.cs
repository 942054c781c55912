using ArCommon;

namespace Solenne;

/// <summary>The Solenne edition's sound component.</summary>
public sealed class AudioManager : EditionAudioManager;
