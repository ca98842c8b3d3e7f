/*
 * Fills rooms of clients one room at a time, lets them settle, then measures one window of traffic
 * by subtracting counters read before it from counters read after it. RunUntil and RunFor do the
 * waiting by calling network.Frame on the shared player list until a condition holds or a time is
 * up. Connecting, creating, joining and instantiating happen in that order, because each step
 * relies on the state the previous wait established. The exit code is 0 when the events received
 * in order equal those expected.
 */
using System.Globalization;
using Multiplayer.Client;
using RelayBench;

// Rooms of players streaming poses through the relay (a separate process over UDP, or in memory),
// with one numbered reliable event a second from every player; or, with --match, one room of headless games
// playing a match. Figures print as "name: value" lines.
var options = BenchOptions.Parse(args);
if (options.Match) return MatchTraffic.Run(options);
using IBenchNetwork network = options.InMemory ? new InMemoryBenchNetwork() : new UdpBenchNetwork(options.RelayDll, options.RelayTickMs);
var players = new List<BenchPlayer>();

void RunUntil(Func<bool> condition, string what, double seconds = 60)
{
    double end = network.Now + seconds;
    while (!condition())
    {
        if (network.Now > end) throw new TimeoutException($"{what} took longer than {seconds} s.");
        network.Frame(players);
    }
}

void RunFor(double seconds, Action? everySecond = null)
{
    // nextTick starts at the current time, so the callback fires on the first pass; stepping it by
    // exactly 1 keeps late frames from shifting the schedule. A 10 second run calls it at about 0,
    // 1, up to 9.
    double end = network.Now + seconds, nextTick = network.Now;
    while (network.Now < end)
    {
        if (everySecond is not null && network.Now >= nextTick)
        {
            everySecond();
            nextTick += 1;
        }
        network.Frame(players);
    }
}

for (int i = 0; i < options.Rooms * options.Players; i++)
{
    var client = network.Connect(i);
    client.SendRate = options.SendRate;
    players.Add(new BenchPlayer(client));
}
RunUntil(() => players.All(p => p.Client.IsConnectedAndReady), "Connecting");
for (int room = 0; room < options.Rooms; room++)
{
    // Players are assigned by index: with 4 per room, room 2 takes players 8 to 11.
    var members = players.Skip(room * options.Players).Take(options.Players).ToList();
    members[0].Client.CreateRoom($"room{room}", new RoomOptions { MaxPlayers = options.Players });
    RunUntil(() => members[0].Client.InRoom, "Creating rooms");
    foreach (var member in members.Skip(1)) member.Client.JoinRoom($"room{room}");
}
RunUntil(() => players.All(p => p.Client.CurrentRoom?.PlayerCount == options.Players), "Filling rooms");
foreach (var player in players) player.Client.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
RunFor(2); // everyone sees everyone's player, and the JIT is warm

var cpuBefore = network.RelayCpu;
long messagesBefore = players.Sum(p => p.Client.Traffic.MessagesIn);
long bytesBefore = players.Sum(p => network.TrafficBytes(p.Client));
long datagramsBefore = players.Sum(p => p.Client.Traffic.PacketsIn);
double start = network.Now;
RunFor(options.Seconds, () => players.ForEach(p => p.SendScore()));
double elapsed = network.Now - start;
var cpu = network.RelayCpu - cpuBefore;
long messages = players.Sum(p => p.Client.Traffic.MessagesIn) - messagesBefore;
long bytes = players.Sum(p => network.TrafficBytes(p.Client)) - bytesBefore;
long datagrams = players.Sum(p => p.Client.Traffic.PacketsIn) - datagramsBefore;
// The rate counters are already read, so this tail only affects the loss figure.
RunFor(2); // the last events land

// An event should reach everyone in the room but its sender: 4 players sending 10 each make 40 × 3
// = 120.
long expected = players.Sum(p => (long)p.Sent * (options.Players - 1));
long received = players.Sum(p => p.ReceivedInOrder);

static void Print(string name, double value) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}"));

Console.WriteLine($"mode: {network.Mode}");
Print("rooms", options.Rooms);
Print("players", players.Count);
Print("seconds", elapsed);
Print("relay-cpu-ms-per-s", cpu.TotalMilliseconds / elapsed);
Print("msgs-per-s", messages / elapsed);
Print("bytes-per-client-per-s", bytes / elapsed / players.Count);
if (!options.InMemory) Print("relay-datagrams-out-per-s", datagrams / elapsed);
Print("reliable-sent", expected);
Print("lost-reliable", expected - received);
return expected == received ? 0 : 1;
