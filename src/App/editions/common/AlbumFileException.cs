namespace ArCommon;

/// <summary>An album file that does not follow the edition's fixed target tables.</summary>
public sealed class AlbumFileException(string message) : Exception(message);
