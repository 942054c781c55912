using ArCommon;

namespace Solenne;

/// <summary>The Solenne edition's application object.</summary>
public sealed class APP : SingleArtistApp<APP, RuntimeData, MainLogic, AudioManager>;
