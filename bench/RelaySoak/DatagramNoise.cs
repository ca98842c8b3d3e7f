/*
 * Relays UDP between one client and the relay, and sends malformed datagrams to the relay
 * alongside. Forward and Backward start in the constructor and run until Dispose: Forward notes
 * the client's address, which Backward needs for replies, and fills _genuine, from which SendOne
 * draws. Run blocks its caller until cancelled, so it needs a thread of its own.
 */
using System.Net;
using System.Net.Sockets;

namespace RelaySoak;

/// <summary>
/// Datagrams no client would send: random bytes from a stranger's address, and cut or bit-flipped copies
/// of a real client's datagrams, both from a stranger and from the address the relay knows as that client.
/// The real client talks to the relay through <see cref="ProxyPort"/>, which keeps what it sends.
/// </summary>
public sealed class DatagramNoise : IDisposable
{
    private readonly IPEndPoint _relay;
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _stranger = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Guarded by a lock on the list itself, since Forward adds to it while SendOne reads it from
    /// another thread.
    /// </summary>
    private readonly List<byte[]> _genuine = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until the client's first datagram arrives; until then Backward has nowhere to send and
    /// drops what it receives.
    /// </summary>
    private IPEndPoint? _client;
    private long _sent;

    public DatagramNoise(int relayPort)
    {
        _relay = new IPEndPoint(IPAddress.Loopback, relayPort);
        _ = Task.Run(Forward);
        _ = Task.Run(Backward);
    }

    public int ProxyPort => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public long Sent => Interlocked.Read(ref _sent);

    private async Task Forward()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var got = await _front.ReceiveAsync(_stop.Token);
                _client = got.RemoteEndPoint;
                // Only the first 2000 datagrams are kept, which bounds memory; later ones are
                // still forwarded.
                lock (_genuine)
                    if (_genuine.Count < 2000) _genuine.Add(got.Buffer);
                await _back.SendAsync(got.Buffer, _relay);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task Backward()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var got = await _back.ReceiveAsync(_stop.Token);
                if (_client is { } client) await _front.SendAsync(got.Buffer, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>Sends about <paramref name="perSecond"/> bad datagrams a second until <paramref name="stop"/> is cancelled.</summary>
    public void Run(int perSecond, CancellationToken stop)
    {
        var random = new Random(24);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long done = 0;
        while (!stop.IsCancellationRequested)
        {
            // The quota comes from elapsed time, so a late wake-up is made good: at 2000 a second,
            // a 2 ms sleep leaves about 4 due. A rate of 0 keeps it at 0 and sends nothing.
            long due = (long)(clock.Elapsed.TotalSeconds * perSecond);
            for (; done < due; done++) SendOne(random, done);
            Thread.Sleep(2);
        }
    }

    private void SendOne(Random random, long round)
    {
        byte[]? real = null;
        lock (_genuine)
            if (_genuine.Count > 0) real = _genuine[random.Next(_genuine.Count)];
        try
        {
            // Until a genuine datagram has been kept, the guards let only case 0 send anything.
            switch (round % 4)
            {
                case 0:
                    var noise = new byte[random.Next(1, 1400)];
                    random.NextBytes(noise);
                    _stranger.Send(noise, noise.Length, _relay);
                    break;
                case 1 when real is not null:
                    // The upper bound is exclusive, so the copy is cut by at least one byte: 40
                    // bytes become 0 to 39.
                    _stranger.Send(real, random.Next(0, real.Length), _relay);
                    break;
                case 2 when real is not null:
                    _back.Send(real, random.Next(0, real.Length), _relay);
                    break;
                case 3 when real is not null:
                    // The array is shared through _genuine, so flipping a bit in place would alter
                    // every later draw of it.
                    var flipped = (byte[])real.Clone();
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                    _back.Send(flipped, flipped.Length, _relay);
                    break;
            }
            Interlocked.Increment(ref _sent);
        }
        catch (SocketException) { }
    }

    public void Dispose()
    {
        // Pending receives end with a cancellation or a disposed socket, and both loops catch
        // either.
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
        _stranger.Dispose();
    }
}
