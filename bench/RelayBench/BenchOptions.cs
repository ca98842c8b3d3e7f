using System.Globalization;

namespace RelayBench;

/// <param name="Match">Measures a real match of headless game processes instead of the synthetic rooms.</param>
/// <param name="RelayTickMs">The relay's loop period when not its default.</param>
/// <param name="RelayDll">Another build's Server.dll to run as the relay (to compare with); the one beside the bench when null.</param>
public sealed record BenchOptions(int Rooms, int Players, double Seconds, bool InMemory, int SendRate, string? RelayDll = null, int? RelayTickMs = null, bool Match = false)
{
    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(20, 8, 30, false, 20);
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            int Number() => int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--rooms" => options with { Rooms = Number() },
                "--players" => options with { Players = Number() },
                "--seconds" => options with { Seconds = Number() },
                "--send-rate" => options with { SendRate = Number() },
                "--in-memory" => options with { InMemory = true },
                "--relay-dll" => options with { RelayDll = Next() },
                "--relay-tick" => options with { RelayTickMs = Number() },
                "--match" => options with { Match = true },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        if (options.Rooms < 1 || options.Players < 2 || options.Seconds < 1)
            throw new ArgumentException("Needs at least one room, two players per room and one second.");
        return options;
    }
}
