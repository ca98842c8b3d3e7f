namespace Desktop.Driver;

/// <summary>What the test asks of this game process, from environment variables it sets.</summary>
public sealed record DriverSettings(string Role, string User, string Password, string ShotPrefix, double Seconds)
{
    public const string RoleVariable = "GAME_DRIVER";
    public const string Host = "host", Join = "join";

    public bool IsHost => Role == Host;

    public string Shot(string moment) => $"{ShotPrefix}-{moment}.png";

    public static DriverSettings? FromEnvironment()
    {
        string? role = Environment.GetEnvironmentVariable(RoleVariable);
        if (role is not (Host or Join)) return null;
        return new DriverSettings(role,
            Environment.GetEnvironmentVariable("GAME_DRIVER_USER") ?? "",
            Environment.GetEnvironmentVariable("GAME_DRIVER_PASSWORD") ?? "",
            Environment.GetEnvironmentVariable("GAME_DRIVER_SHOTS") ?? Path.Combine(Path.GetTempPath(), "game-tests", role),
            double.TryParse(Environment.GetEnvironmentVariable("GAME_DRIVER_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 150);
    }
}
