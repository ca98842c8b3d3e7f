/*
 * Builds the settings in layers: the defaults of BackendOptions, then the optional JSON file, then
 * environment variables, each overriding the one before. Load only binds; Problem is a separate
 * check that BackendHost runs before it loads a key or opens a port, so a caller of Load alone
 * holds unchecked values.
 */
using Microsoft.Extensions.Configuration;

namespace Backend.Hosting;

/// <summary>Reads <see cref="BackendOptions"/> from a JSON file's "Backend" section and "Backend__*" environment variables.</summary>
public static class BackendConfig
{
    public const string Section = "Backend";

    public static BackendOptions Load(string? jsonFile)
    {
        var builder = new ConfigurationBuilder();
        if (!string.IsNullOrEmpty(jsonFile))
        {
            if (!File.Exists(jsonFile)) throw new FileNotFoundException($"Backend configuration {jsonFile} does not exist.", jsonFile);
            // The full path ties the builder to the file just checked; it would resolve a relative
            // one against the application's base folder, not the current directory.
            builder.AddJsonFile(Path.GetFullPath(jsonFile), optional: false);
        }
        builder.AddEnvironmentVariables();
        var section = builder.Build().GetSection(Section);
        var options = new BackendOptions();
        // Bind leaves unnamed settings at their defaults but appends to arrays: [500] bound over
        // [1000, 10, 0] gives four currencies, hence the re-reads below.
        section.Bind(options);
        // Lists replace the defaults rather than extend them.
        if (section.GetSection(nameof(BackendOptions.InitialCoins)).Exists())
            options.InitialCoins = section.GetSection(nameof(BackendOptions.InitialCoins)).Get<long[]>() ?? [];
        if (section.GetSection(nameof(BackendOptions.NameFilters)).Exists())
            options.NameFilters = section.GetSection(nameof(BackendOptions.NameFilters)).Get<string[]>() ?? [];
        return options;
    }

    /// <summary>The reason the settings cannot run, or null.</summary>
    public static string? Problem(BackendOptions options)
    {
        if (!options.HostPath.StartsWith('/')) return "Backend:HostPath must start with \"/\".";
        // ASCII characters take one byte each, so 16 of them fill a 16-byte vector.
        if (options.ReplyIv.Length != 16 || options.ReplyIv.Any(c => c > 127)) return "Backend:ReplyIv must be 16 ASCII characters.";
        if (options.SharedSecret.Length == 0) return "Backend:SharedSecret must not be empty.";
        if (options.InitialCoins.Length == 0) return "Backend:InitialCoins must list at least one currency.";
        if (options.InitialCoins.Any(c => c < 0)) return "Backend:InitialCoins must not be negative.";
        if (options.MaxLoginFailures < 1 || options.LockoutSeconds < 0) return "Backend:MaxLoginFailures must be at least 1 and LockoutSeconds not negative.";
        return null;
    }
}
