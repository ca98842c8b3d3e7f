/*
 * Works in three stages on the main thread: setting up the room, the attack loop, and an idle
 * stretch before the events are counted. Frame paces them all: it services the honest clients,
 * runs any extra work it is given and sleeps to hold about 60 frames a second. The proxied,
 * hostile and idle connections are driven from that extra work, while the noise runs on its own
 * thread. The exit code is 0 when the honest players received in order as many events as expected.
 */
using System.Globalization;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Transport.Udp;
using RelayBench;
using RelaySoak;

// Four players exchange numbered reliable events through the relay (a separate process) for a few minutes
// while it is sent random, cut and bit-flipped datagrams, connections that never sign in, and hostile
// well-framed messages from players in the same room. Then the attack stops and the relay idles.
// Figures print as "name: value" lines.
// --attacks picks some of noise, idle and hostile (all by default), to see what each costs alone;
// --relay-dll with --no-checksums runs the soak against an older build of the relay, to compare. The attack
// stops early if the relay grows past --max-rss-mb (an older relay grew by 300 MB a second; the machine is shared).
double attackSeconds = 180, idleSeconds = 30, maxRssMb = 2048;
var attacks = new HashSet<string> { "noise", "idle", "hostile" };
string? relayDll = null;
var udp = new UdpTransportOptions();
// Options come as name and value pairs, hence the step of two. --no-checksums has no value and
// takes one step back, so from index 0 the next pass reads index 1.
for (int i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--no-checksums")
    {
        udp = new UdpTransportOptions { Checksums = false };
        i--;
    }
    else if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value.");
    else if (args[i] == "--relay-dll") relayDll = args[i + 1];
    else if (args[i] == "--attacks") attacks = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
    else if (args[i] == "--seconds") attackSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--idle") idleSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--max-rss-mb") maxRssMb = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else throw new ArgumentException($"Unknown option {args[i]}.");
}

string logPath = Path.Combine(Path.GetTempPath(), "relay-soak.log");
using var logFile = new StreamWriter(logPath) { AutoFlush = false };
// The callback runs on the relay's output and error reader threads, so writes share a lock. The
// relay is declared after the log file and is therefore disposed first, while the file is still
// open.
using var relay = new RelayProcess([], line => { lock (logFile) logFile.WriteLine(line); }, relayDll);
var clock = new StopwatchClock();
const string room = "soak";
const double frameSeconds = 1.0 / 60;

var honest = Enumerable.Range(0, 4).Select(i =>
{
    var client = new MultiplayerClient(clock) { NickName = $"player{i}" };
    client.Connect(new UdpClientTransport("127.0.0.1", relay.Port, options: udp));
    return new BenchPlayer(client);
}).ToList();
var hostile = new List<HostilePlayer>();
double nextFrame = 0;

void Frame(Action? extra = null)
{
    foreach (var player in honest) player.Client.Service();
    extra?.Invoke();
    // The deadline moves on by one frame but may not fall more than one frame behind the clock.
    // After a stall of a second the loop therefore skips the missed frames instead of running 60
    // without a pause.
    nextFrame = Math.Max(nextFrame + frameSeconds, clock.Now - frameSeconds);
    double wait = nextFrame - clock.Now;
    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
}

void RunUntil(Func<bool> condition, string what)
{
    double end = clock.Now + 60;
    while (!condition())
    {
        if (clock.Now > end) throw new TimeoutException($"{what} took longer than a minute.");
        Frame();
    }
}

RunUntil(() => honest.All(p => p.Client.IsConnectedAndReady), "Connecting");
honest[0].Client.CreateRoom(room);
RunUntil(() => honest[0].Client.InRoom, "Creating the room");
foreach (var player in honest.Skip(1)) player.Client.JoinRoom(room);
// The exact count works because no hostile player has joined yet; once they do, the room holds
// more than honest.Count.
RunUntil(() => honest.All(p => p.Client.CurrentRoom?.PlayerCount == honest.Count), "Joining");
foreach (var player in honest) player.Client.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
for (double end = clock.Now + 2; clock.Now < end;) Frame();
double rssStart = relay.ResidentMegabytes;

// The attack.
using var noise = new DatagramNoise(relay.Port);
// Its traffic through the proxy gives the noise genuine datagrams to cut and flip. Until it has
// sent something, the noise can only be random bytes.
var proxied = new MultiplayerClient(clock) { NickName = "proxied" };
proxied.Connect(new UdpClientTransport("127.0.0.1", noise.ProxyPort, options: udp));
if (attacks.Contains("hostile"))
    for (int i = 0; i < 4; i++) hostile.Add(new HostilePlayer(clock, relay.Port, i, room, udp));
var idle = new IdleFlood(relay.Port, udp);
using var stopNoise = new CancellationTokenSource();
// The thread starts whichever attacks are picked; without "noise" the rate is 0 and it just waits
// for the token, so the shutdown below is the same either way.
var noiseThread = new Thread(() => noise.Run(perSecond: attacks.Contains("noise") ? 2000 : 0, stopNoise.Token)) { IsBackground = true, Name = "noise" };
noiseThread.Start();

var honestActors = new HashSet<int>();
var cpuAtStart = relay.Cpu;
double attackStart = clock.Now, nextScore = attackStart, nextSample = attackStart;
// linesInWindow holds the relay's running line count at the start of the current window, not the
// number of lines in it.
long linesAtStart = relay.Lines, linesInWindow = relay.Lines;
double windowStart = attackStart, worstWindow = 0, rssAtMinute = 0, rssMax = rssStart;
var rssSamples = new List<(double T, double Mb)>();
int samples = 0;
while (clock.Now < attackStart + attackSeconds)
{
    Frame(() =>
    {
        proxied.Service();
        if (proxied.State == ClientState.ConnectedToMaster) proxied.JoinLobby();
        honestActors.Clear();
        foreach (var player in honest) honestActors.Add(player.Client.LocalPlayer.ActorNumber);
        foreach (var player in hostile) player.Frame(honestActors);
        if (attacks.Contains("idle")) idle.Frame(clock.Now, perSecond: 5, most: 64);
    });
    double now = clock.Now;
    if (now >= nextScore)
    {
        // A fixed step gives ten rounds a second on average, and a late frame is caught up by one
        // round per frame.
        nextScore += 0.1;
        foreach (var player in honest) player.SendScore();
    }
    if (now >= nextSample)
    {
        // Every second, so the guard below acts in time; the list keeps every fifth.
        nextSample += 1;
        double rss = relay.ResidentMegabytes;
        // Samples 0, 5, 10 and so on are kept, about five seconds apart; rssMax still sees every
        // sample.
        if (samples++ % 5 == 0) rssSamples.Add((now - attackStart, rss));
        rssMax = Math.Max(rssMax, rss);
        if (rss > maxRssMb)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped: the relay passed {maxRssMb} MB"));
            // Leaving the loop goes through the normal shutdown, so all figures still print, and
            // attackEnd reflects the shorter run, which keeps the rates correct.
            break;
        }
        // Zero means not taken yet, so a run shorter than a minute prints 0.
        if (rssAtMinute == 0 && now - attackStart >= 60) rssAtMinute = rss;
    }
    // A window closes on the first frame at or after 10 s and is divided by its real length: 505
    // lines in 10.1 s count as 50 a second. The unfinished window at the end is not counted.
    if (now - windowStart >= 10)
    {
        long lines = relay.Lines;
        worstWindow = Math.Max(worstWindow, (lines - linesInWindow) / (now - windowStart));
        linesInWindow = lines;
        windowStart = now;
    }
}
double attackEnd = clock.Now;
// Read before the shutdown and idle stretch, so neither dilutes the attack's figures.
var attackCpu = relay.Cpu - cpuAtStart;
long attackLines = relay.Lines - linesAtStart;
double rssEndOfAttack = relay.ResidentMegabytes;
stopNoise.Cancel();
noiseThread.Join();
idle.Stop();
foreach (var player in hostile) player.Client.Disconnect();
proxied.Disconnect();
long hostileMessages = hostile.Sum(h => h.MessagesSent);

// The relay idles with the four players still in their room; their last events land.
double idleEnd = clock.Now + idleSeconds;
while (clock.Now < idleEnd) Frame();
double rssAfter = relay.ResidentMegabytes;

// Each event is due at the three other honest players: 180 s at ten a second is 1800 each, 7200 in
// all, so 21600 deliveries.
long expected = honest.Sum(p => (long)p.Sent * (honest.Count - 1));
long received = honest.Sum(p => p.ReceivedInOrder);
// AutoFlush is off, so buffered lines reach the disk here; the lock is needed because the relay is
// still running and may write.
lock (logFile) logFile.Flush();

static void Print(string name, double value) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}"));

Print("attack-seconds", attackEnd - attackStart);
Print("noise-datagrams", noise.Sent);
Print("hostile-messages", hostileMessages);
Print("idle-connections-opened", idle.Opened);
Print("idle-connections-closed-by-relay", idle.ClosedByRelay);
Print("reliable-sent", expected);
Print("lost-reliable", expected - received);
Print("out-of-order", honest.Sum(p => p.OutOfOrder));
Print("relay-rss-mb-start", rssStart);
Print("relay-rss-mb-at-1min", rssAtMinute);
Print("relay-rss-mb-end-of-attack", rssEndOfAttack);
Print("relay-rss-mb-max", rssMax);
Print("relay-rss-mb-after", rssAfter);
Print("relay-cpu-ms-per-s", attackCpu.TotalMilliseconds / (attackEnd - attackStart));
Print("log-lines-per-s", attackLines / (attackEnd - attackStart));
Print("log-lines-per-s-worst-10s", worstWindow);
Console.WriteLine("relay-rss-mb-every-5s: " + string.Join(" ", rssSamples.Select(s => s.Mb.ToString("0", CultureInfo.InvariantCulture))));
Console.WriteLine($"relay-log: {logPath}");
return expected == received ? 0 : 1;
