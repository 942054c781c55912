using ArCommon;

namespace Mirel;

/// <summary>The Mirel edition's main flow (start-up views, AR mode, back key).</summary>
public sealed class MainLogic : SingleArtistMainLogic;
