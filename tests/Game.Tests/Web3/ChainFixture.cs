using Xunit;

namespace Game.Tests.Web3;

/// <summary>One local node for every chain test of the run; made on first use, so skipped tests start nothing.</summary>
public sealed class ChainFixture : IDisposable
{
    readonly Lazy<ChainNode> node = new(() => new ChainNode());

    internal ChainNode Node
    {
        get
        {
            Skip.IfNot(ChainTools.Available, ChainTools.MissingReason);
            return node.Value;
        }
    }

    public void Dispose()
    {
        if (node.IsValueCreated) node.Value.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ChainCollection : ICollectionFixture<ChainFixture>
{
    public const string Name = "local chain";
}
