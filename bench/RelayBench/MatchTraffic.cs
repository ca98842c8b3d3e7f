/*
 * Starts a relay and the game processes, then follows the games through their redirected output.
 * Output handlers run on other threads and raise two counters, `inMatch` and `failed`, which the
 * main thread polls until all have arrived or something goes wrong. The relay's totals are then
 * read before and after a timed sleep and printed as rates per client. The process list is shared
 * with the process-exit handler under a lock, and the `finally` block ends the games before it
 * stops the relay.
 */
using System.Diagnostics;
using System.Globalization;
using Multiplayer.Hosting;

namespace RelayBench;

/// <summary>
/// A real online match: a relay in this process on a free loopback port and N headless game processes, each
/// driven as a guest by the desktop tests' driver (the first makes a public free-for-all room, the others join
/// it from the room list, and all fight once the host has started it). Once every game is in the match, the
/// relay's own byte counters (whole datagrams, both ways) are read over the measured seconds.
/// </summary>
public static class MatchTraffic
{
    /// <summary>
    /// Marks the driver's own reports among a game's output lines. The texts matched after it must
    /// agree with what the driver prints, or arrivals and failures go uncounted.
    /// </summary>
    private const string Prefix = "driver: ";

    public static int Run(BenchOptions options)
    {
        int players = options.Players;
        // The games all connect from one loopback address, so the per-address setting is 0.
        // `TickMs` is set only when the option was given, which otherwise leaves the relay's
        // default.
        using var relay = RelayServer.Start(options.RelayTickMs is int tick ? new RelayServerOptions { MaxConnectionsPerAddress = 0, TickMs = tick } : new RelayServerOptions { MaxConnectionsPerAddress = 0 });
        string content = ContentRoot();
        var folder = Directory.CreateTempSubdirectory("match-traffic-");
        var games = new List<Process>();
        // The games go with the bench, also when it is stopped from outside.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // The lock keeps this handler from walking the list while `Run` adds to it or clears
            // it. A process object that can no longer be queried is skipped, so the remaining
            // games are still killed.
            lock (games)
                foreach (var game in games)
                    try { if (!game.HasExited) game.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        };
        int inMatch = 0, failed = 0;
        try
        {
            for (int i = 0; i < players; i++)
            {
                var game = StartGame(i == 0 ? "host" : "join", players, options, relay.Port, content, Directory.CreateDirectory(Path.Combine(folder.FullName, $"game{i}")).FullName);
                // The handlers run later and would all see the loop's shared `i` after it had
                // moved on, so each game gets its own copy.
                int index = i;
                game.OutputDataReceived += (_, e) =>
                {
                    // A null line marks the end of the stream.
                    if (e.Data is not { } line) return;
                    if (Environment.GetEnvironmentVariable("MATCH_TRAFFIC_TRACE") is not null) Console.Error.WriteLine($"game {index}: {line}");
                    if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return;
                    // Several games can report at the same moment on different threads, so a plain
                    // increment could lose one and leave the wait below short of `players`.
                    if (line.StartsWith(Prefix + "in the match", StringComparison.Ordinal)) Interlocked.Increment(ref inMatch);
                    if (line.StartsWith(Prefix + "failed", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref failed);
                        Console.Error.WriteLine($"game {index}: {line}");
                    }
                };
                game.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data is { Length: > 0 } line && Environment.GetEnvironmentVariable("MATCH_TRAFFIC_TRACE") is not null) Console.Error.WriteLine($"game {index} (error): {line}");
                };
                // Both streams are read even when nothing is traced: a game would block on writing
                // once a redirected pipe filled up.
                game.BeginOutputReadLine();
                game.BeginErrorReadLine();
                lock (games) games.Add(game);
                // The host's room is made before the others look for it.
                if (i == 0) Thread.Sleep(2000);
            }
            var wait = Stopwatch.StartNew();
            while (Volatile.Read(ref inMatch) < players)
            {
                // One failed or exited game ends the wait at once, as the full count can then no
                // longer be relied on; otherwise it gives up after 420 seconds. `games` needs no
                // lock here because only this thread changes it.
                if (Volatile.Read(ref failed) > 0 || games.Any(g => g.HasExited) || wait.Elapsed.TotalSeconds > 420)
                {
                    Console.Error.WriteLine($"error: {Volatile.Read(ref inMatch)} of {players} games reached the match");
                    return 1;
                }
                Thread.Sleep(100);
            }
            // Every player spawned and moving before the counting starts.
            Thread.Sleep(5000);
            // The relay's counters are running totals, so joining and loading traffic is removed
            // by subtracting these starting values.
            long bytesBefore = relay.BytesIn + relay.BytesOut, messagesBefore = relay.MessagesIn + relay.MessagesOut;
            long datagramsBefore = relay.PacketsIn + relay.PacketsOut;
            var measured = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
            // Rates use the time that really passed, since a sleep can last longer than asked.
            double seconds = measured.Elapsed.TotalSeconds;
            long bytes = relay.BytesIn + relay.BytesOut - bytesBefore, messages = relay.MessagesIn + relay.MessagesOut - messagesBefore;
            long datagrams = relay.PacketsIn + relay.PacketsOut - datagramsBefore;
            // Checked after the measurement because the rates divide by the full `players`: a game
            // that left would lower them. The figures are still printed, but the exit code becomes
            // 1.
            bool allPlaying = games.All(g => !g.HasExited) && relay.PlayerCount >= players;

            Console.WriteLine("mode: match");
            Print("players", players);
            Print("seconds", seconds);
            // For example, 2,400,000 bytes over 30 seconds with 8 players gives 10,000 per client
            // per second.
            Print("bytes-per-client-per-s", bytes / seconds / players);
            Print("messages-per-client-per-s", messages / seconds / players);
            Print("datagrams-per-client-per-s", datagrams / seconds / players);
            if (!allPlaying) Console.Error.WriteLine("error: a game left the match while it was measured");
            return allPlaying ? 0 : 1;
        }
        finally
        {
            // Holding the lock through kill, dispose and clear means the exit handler finds either
            // live entries or an empty list, not disposed ones.
            lock (games)
            {
                foreach (var game in games)
                {
                    if (!game.HasExited) game.Kill(entireProcessTree: true);
                    game.Dispose();
                }
                games.Clear();
            }
            relay.Stop();
            // Deleted after the games are killed, since their data lies in it. A file still held
            // open only leaves the temporary folder behind and does not change the result.
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Configures a game wholly through arguments and environment variables, so `Run` needs no
    /// other channel to it than its output. Each game gets its own `dataHome`, which keeps their
    /// files apart.
    /// </summary>
    private static Process StartGame(string role, int players, BenchOptions options, int relayPort, string content, string dataHome)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"), "--headless", "--relay", $"127.0.0.1:{relayPort}" })
            info.ArgumentList.Add(argument);
        info.Environment.Remove("DISPLAY");
        info.Environment["GAME_CONTENT"] = content;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        // .NET loads a startup hook assembly before the program's own `Main`, which brings the
        // driver into the game without the game being started differently.
        info.Environment["DOTNET_STARTUP_HOOKS"] = Path.Combine(AppContext.BaseDirectory, "Desktop.Driver.dll");
        info.Environment["GAME_DRIVER"] = role;
        info.Environment["GAME_DRIVER_PLAYERS"] = players.ToString(CultureInfo.InvariantCulture);
        // The round outlasts the wait for everyone and the measured seconds; the driver's own limit outlasts the round.
        int round = 300 + (int)options.Seconds;
        // With `--seconds 30` the round is 330 and the driver's limit 630.
        info.Environment["GAME_DRIVER_ROUND"] = round.ToString(CultureInfo.InvariantCulture);
        info.Environment["GAME_DRIVER_SECONDS"] = (round + 300).ToString(CultureInfo.InvariantCulture);
        info.Environment["GAME_DRIVER_SHOTS"] = Path.Combine(dataHome, "shot");
        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>
    /// Climbs from the bench's folder and takes the nearest `content` that also holds `fonts`, so
    /// another folder of that name on the way up is passed over.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "fonts"))) return content;
        }
        throw new DirectoryNotFoundException("content/ not found above the bench.");
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on any machine: 1234.5678 prints as 1234.568.
    /// </summary>
    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}"));
}
