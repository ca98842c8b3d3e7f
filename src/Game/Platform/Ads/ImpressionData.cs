/// <summary>The service's record of one advert shown (its revenue data), only logged by the game.</summary>
public sealed record ImpressionData(string AdUnit, string AllData)
{
    public override string ToString() => $"adUnit: {AdUnit}";
}
