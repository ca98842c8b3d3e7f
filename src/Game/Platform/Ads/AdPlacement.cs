/// <summary>The placement a rewarded advert paid out for, with the reward the service names (the game pays its own).</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount)
{
    public override string ToString() => $"placement: {Name}, reward: {RewardAmount} {RewardName}";
}
