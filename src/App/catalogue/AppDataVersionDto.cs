namespace Velora;

/// <summary>The catalogue version file "ar_version.json".</summary>
public sealed class AppDataVersionDto
{
    /// <summary>Version of the catalogue data file; a greater number than the stored one means download it again.</summary>
    public int version { get; set; }

    /// <summary>Base address of the API server, without a trailing "/".</summary>
    public string server { get; set => field = value ?? ""; } = "";
}
