namespace Velora;

/// <summary>A catalogue file that did not arrive whole.</summary>
public sealed class CatalogueDownloadException(string message) : IOException(message);
