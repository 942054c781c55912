using ArCommon;

namespace Solenne;

/// <summary>The Solenne edition's main flow (start-up views, AR mode, back key).</summary>
public sealed class MainLogic : SingleArtistMainLogic;
