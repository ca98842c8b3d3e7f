/// <summary>Why the ads service could not load or show an advert.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"code: {Code}, description: {Description}";
}
