using ArCommon;

namespace Mirel;

/// <summary>The Mirel edition's application object.</summary>
public sealed class APP : SingleArtistApp<APP, RuntimeData, MainLogic, AudioManager>;
