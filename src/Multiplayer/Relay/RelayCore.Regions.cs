/*
 * Answers a region list request with a count, then code, host and port per region. Having any
 * region configured makes the relay a name server, which HandleAuthenticate uses to reject
 * sign-ins.
 */
using Multiplayer.Transport;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    private bool IsNameServer => _options.Regions.Count > 0;

    private void HandleRegionListRequest(RelayPeer peer)
    {
        // Only warns: the reply still goes out, with a count of 0.
        if (!IsNameServer)
        {
            _log.Warning($"Relay: region list asked by peer {peer.Id}, but this relay is no name server.");
        }
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)MessageKind.RegionList);
            w.WriteInt(_options.Regions.Count);
            foreach (var region in _options.Regions)
            {
                w.WriteString(region.Code);
                w.WriteString(region.Host);
                w.WriteInt(region.Port);
            }
        }));
    }
}
