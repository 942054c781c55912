namespace ArCommon;

/// <summary>Constants shared by the single-artist editions.</summary>
public static class Consts
{
    public const string DEFAULT_CAMERA = "/Main Camera";
    public const string AR_CAMERA = "/ARCamera";

    /// <summary>Seconds the start-up shows the AR warning view.</summary>
    public const float WarningsOfARDuration = 2.5f;

    public const string mp4 = ".mp4";
    public const string PREFS_TERMSOFUSE = "TERMSOFUSE";
    public const string PREFS_CACHED_VIDEOS = "CACHED_VIDEOS";

    /// <summary>Target frame rate while the AR view runs.</summary>
    public const int FULL_FRAME_RATE = 300;

    /// <summary>Target frame rate outside the AR view.</summary>
    public const int DEFAULT_FRAME_RATE = 10;
}
