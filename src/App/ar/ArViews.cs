namespace Velora;

/// <summary>Window ids of the AR scene.</summary>
public static class ArViews
{
    public const int ArPage = 1;
    public const int FilterPage = 2;
}
