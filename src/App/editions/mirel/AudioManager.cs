using ArCommon;

namespace Mirel;

/// <summary>The Mirel edition's sound component.</summary>
public sealed class AudioManager : EditionAudioManager;
