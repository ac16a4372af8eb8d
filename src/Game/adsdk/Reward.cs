namespace AdSdk;

/// <summary>What a rewarded format grants once it has been watched.</summary>
public sealed class Reward(double amount, string type)
{
    public double Amount { get; } = amount;

    public string Type { get; } = type;
}
