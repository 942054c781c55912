namespace ArCommon;

/// <summary>Which background music plays.</summary>
public enum BgmType
{
    None = 0,
    DefaultLong = 1,
    DefaultShort = 2,
}
