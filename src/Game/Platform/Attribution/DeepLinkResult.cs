/// <summary>A deep link as the attribution service hands it over: found or not, deferred or direct, its parameters.</summary>
public sealed record DeepLinkResult(DeepLinkStatus Status, bool IsDeferred, IReadOnlyDictionary<string, object?>? Parameters)
{
    public override string ToString() =>
        $"status: {Status}, deferred: {IsDeferred}, " + string.Join(", ", (Parameters ?? new Dictionary<string, object?>()).Select(p => $"{p.Key}={p.Value}"));
}
