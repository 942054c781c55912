namespace Solenne;

/// <summary>Constants of the Solenne edition beside the shared ones.</summary>
public static class Consts
{
    /// <summary>The main scene the splash loads.</summary>
    public const string MAIN_SCENE = "solenne_main";

    /// <summary>Window name of the landscape player.</summary>
    public const string VideoPlayLandscape = "VideoPlayLandscape";
}
