namespace InformationCollection;

/// <summary>Purchase currencies; back-ends pass the value's name on as the ISO code.</summary>
public enum CurrencyEnum
{
    /// <summary>US dollar.</summary>
    USD = 0,
    /// <summary>Chinese yuan.</summary>
    CNY = 1,
    /// <summary>Euro.</summary>
    EUR = 2,
}
