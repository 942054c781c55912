namespace Velora;

/// <summary>Cards of one package that, found together in this order, play one video.</summary>
public sealed class ComboDto
{
    /// <summary>Base name of the combo video.</summary>
    public string file { get; set => field = value ?? ""; } = "";

    /// <summary>Names of the 2 or 3 cards that form the combo.</summary>
    public List<string> cards { get; set => field = value ?? []; } = [];
}
