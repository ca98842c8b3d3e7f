namespace Desktop.Driver;

/// <summary>What the test asks of this game process, from environment variables it sets.</summary>
public sealed record DriverSettings(string Role, string User, string Password, string ShotPrefix, double Seconds)
{
    public const string RoleVariable = "GAME_DRIVER";
    /// <summary>Two games meeting in a room (host makes it, join finds it), and one player alone from the first start.</summary>
    public const string Host = "host", Join = "join", Solo = "solo";

    public bool IsHost => Role == Host;

    /// <summary>Plays as a guest (no account): no user name was given.</summary>
    public bool IsGuest => User.Length == 0;

    /// <summary>How many games meet in the host's room before it starts the match.</summary>
    public int Players { get; init; } = 2;

    /// <summary>Round length in seconds for the rooms this game makes; 0 stops at the match's start instead of playing it to its end.</summary>
    public int RoundSeconds { get; init; }

    /// <summary>Where the summary's results are kept for the test (the match is played to its end).</summary>
    public bool PlaysToTheEnd => RoundSeconds > 0 || Role == Solo;

    public string Shot(string moment) => $"{ShotPrefix}-{moment}.png";

    public static DriverSettings? FromEnvironment()
    {
        string? role = Environment.GetEnvironmentVariable(RoleVariable);
        if (role is not (Host or Join or Solo)) return null;
        return new DriverSettings(role,
            Environment.GetEnvironmentVariable("GAME_DRIVER_USER") ?? "",
            Environment.GetEnvironmentVariable("GAME_DRIVER_PASSWORD") ?? "",
            Environment.GetEnvironmentVariable("GAME_DRIVER_SHOTS") ?? Path.Combine(Path.GetTempPath(), "game-tests", role),
            Number("GAME_DRIVER_SECONDS") ?? 150)
        {
            RoundSeconds = (int)(Number("GAME_DRIVER_ROUND") ?? 0),
            Players = Math.Max(2, (int)(Number("GAME_DRIVER_PLAYERS") ?? 2)),
        };
    }

    static double? Number(string variable) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), System.Globalization.CultureInfo.InvariantCulture, out double n) ? n : null;
}
