/// <summary>What the ads service says about one advert in its callbacks.</summary>
public sealed record AdInfo(string AdUnit, string AdNetwork, string Placement)
{
    public override string ToString() => $"adUnit: {AdUnit}, adNetwork: {AdNetwork}, placement: {Placement}";
}
