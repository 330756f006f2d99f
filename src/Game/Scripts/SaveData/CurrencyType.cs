/// <summary>
/// Tags an amount by its kind of currency.
/// </summary>
public enum CurrencyType
{
    /// <summary>
    /// Being 0, this is also what default(CurrencyType) gives.
    /// </summary>
    Money = 0,
}
