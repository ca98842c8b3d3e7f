/*
 * Checks how a remote call's method name is put on the wire: as a short code when exactly one
 * marked method owns that code, otherwise as its text. The theory writes names with
 * RpcMethodField, compares the byte count and reads them back in two ways. The other test builds
 * packets by hand, one handed to a client and one sent to the relay, and looks for the warning
 * each leaves in the harness log.
 */
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Views;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class RpcMethodCodeTests
{
    // Two call targets whose names share one code (found by search), so neither may travel as it.
    private sealed class Colliding
    {
        [NetworkRpc] public void Collide685() { }
        [NetworkRpc] public void Collide2391() { }
        [NetworkRpc] public void Aim(int x) { }
    }

    /// <summary>
    /// The byte count tells which form was used. Aim takes 3 bytes as a code and would take 1 + 3 =
    /// 4 as text; the last name is ten ASCII letters plus characters of 2 and 3 UTF-8 bytes, hence
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("Aim", 3)]                // a marked method: its code
    [InlineData("Collide685", 1 + 10)]    // shares its code with another marked name: its text
    [InlineData("Collide2391", 1 + 11)]
    [InlineData("SayNotMarked", 1 + 12)]  // no marked method of that name: its text
    [InlineData("", 1)]
    [InlineData("Zielwasser\u00e4\u2713", 1 + 15)]
    public void A_method_name_travels_as_its_code_only_when_a_marked_method_has_it_alone(string name, int bytes)
    {
        // The two Collide rows mean something only while these names collide, so a changed hash
        // fails here first.
        Assert.Equal(RpcMethodCodes.Hash("Collide685"), RpcMethodCodes.Hash("Collide2391"));
        var w = new WireWriter();
        RpcMethodField.Write(w, name);
        Assert.Equal(bytes, w.Length);

        var r = new WireReader(w.ToArray());
        Assert.Equal(name, RpcMethodField.Read(ref r, out _));
        Assert.True(r.AtEnd);
        // Reading moves the reader on, so the in-place read needs a fresh one.
        var again = new WireReader(w.ToArray());
        Assert.Equal(bytes, RpcMethodField.ReadInPlace(ref again, w.ToArray()).Count);
    }

    [Fact]
    public void A_call_with_a_code_no_method_has_is_dropped_with_a_warning_and_one_out_of_range_by_the_relay()
    {
        var net = new MultiplayerHarness();
        net.AddClient("A");
        net.AddClient("B");
        net.StartRoom();
        // Searched for rather than fixed, so that marking another method cannot turn it into a
        // known code.
        int unknown = Enumerable.Range(1, 1000).First(c => RpcMethodCodes.NameOf(c) is null);

        var toClient = new WireWriter();
        toClient.WriteKind((byte)MessageKind.RpcData);
        toClient.WriteVarUInt(2);
        toClient.WriteVarUInt(3); // the sender's first view
        toClient.WriteVarUInt((uint)unknown * 2 + 1);
        toClient.WriteRawUInt32(0);
        toClient.WriteShortBytes(null);
        ((ITransportListener)net[0].Client).OnTransportData(toClient.ToArray(), DeliveryChannel.ReliableOrdered);

        var toRelay = new WireWriter();
        toRelay.WriteKind((byte)MessageKind.Rpc);
        toRelay.WriteVarUInt(3);
        toRelay.WriteRawByte((byte)RpcTarget.Others);
        toRelay.WriteVarUInt(0);
        toRelay.WriteRawUInt32(0);
        // A code travels doubled plus one, so this is the code Limit itself, the first one out of
        // range.
        toRelay.WriteVarUInt((uint)RpcMethodCodes.Limit * 2 + 1);
        toRelay.WriteShortBytes(null);
        net[1].Transport.Send(toRelay.ToArray(), DeliveryChannel.ReliableOrdered);
        net.Run(0.2);

        // Sender 2 with the number 3 written above resolves to view id 2001.
        Assert.Contains(net.Log.Warnings, w => w.Contains($"unknown method code {unknown} for view 2001"));
        Assert.Contains(net.Log.Warnings, w => w.StartsWith("Relay: malformed Rpc") && w.Contains("out of range"));
    }
}
