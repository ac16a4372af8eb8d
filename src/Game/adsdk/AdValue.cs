namespace AdSdk;

/// <summary>What an impression is estimated to earn, in millionths of the currency. House ads earn nothing.</summary>
public sealed class AdValue(long micros, string currencyCode)
{
    public long Micros { get; } = micros;

    public string CurrencyCode { get; } = currencyCode;
}
