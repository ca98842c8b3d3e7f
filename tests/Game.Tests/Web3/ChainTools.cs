/*
 * Finds the node binary, the solc script and Node.js, and compiles the Solidity sources under
 * tools/chain for the tests. ChainFixture reads Available and skips when it is false, so a test
 * has to go through the fixture's Node before it touches Contracts. The first read of Contracts
 * runs Compile, which sends solc one JSON request over standard input and turns the JSON answer
 * into a dictionary keyed by contract name; later reads share that result.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Web3;

/// <summary>One compiled contract: its JSON ABI, creation code and the compiler's selector of each function.</summary>
sealed record CompiledContract(string Abi, string Bytecode, IReadOnlyDictionary<string, string> Selectors);

/// <summary>
/// The local node and the compiler that test.sh installs under tools/chain (npm packages). Tests that need them
/// skip when they are missing, so a machine without Node.js still runs the rest.
/// </summary>
static class ChainTools
{
    /// <summary>
    /// Worked out when the class is initialised, so a run outside the repository fails with a type
    /// initialisation error on first use, not with a skip.
    /// </summary>
    public static readonly string Folder = Path.Combine(RepositoryRoot(), "tools", "chain");
    /// <summary>What the game deploys: each contract's ABI and creation code, written by tools/chain/build.mjs.</summary>
    public static readonly string Artifacts = Path.Combine(RepositoryRoot(), "content", "chain");
    public static string AnvilPath => Path.Combine(Folder, "node_modules", "@foundry-rs", "anvil-linux-amd64", "bin", "anvil");
    static string SolcScript => Path.Combine(Folder, "node_modules", "solc", "solc.js");

    public static bool Available => File.Exists(AnvilPath) && File.Exists(SolcScript) && FindOnPath("node") != null;

    public const string MissingReason = "the chain tools are not installed (run test.sh as root, or npm ci in tools/chain)";

    /// <summary>
    /// Lazy lets one thread compile while others wait. It also keeps an exception: after a failed
    /// compile each later read throws the same error without running solc again.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<string, CompiledContract>> compiled = new(Compile);

    /// <summary>Our contracts, compiled once per test run.</summary>
    public static IReadOnlyDictionary<string, CompiledContract> Contracts => compiled.Value;

    static IReadOnlyDictionary<string, CompiledContract> Compile()
    {
        string sources = Path.Combine(Folder, "contracts");
        // The optimizer settings shape the bytecode that ContractTests compares with the shipped
        // artifact, so a change here alone can break that test. The output selection names just
        // the three outputs read further down.
        var input = new JsonObject
        {
            ["language"] = "Solidity",
            ["sources"] = new JsonObject(Directory.GetFiles(sources, "*.sol").Select(f =>
                KeyValuePair.Create(Path.GetFileName(f), (JsonNode?)new JsonObject { ["content"] = File.ReadAllText(f) }))),
            ["settings"] = new JsonObject
            {
                ["optimizer"] = new JsonObject { ["enabled"] = true, ["runs"] = 200 },
                ["outputSelection"] = new JsonObject { ["*"] = new JsonObject { ["*"] = new JsonArray("abi", "evm.bytecode.object", "evm.methodIdentifiers") } },
            },
        };
        var start = new ProcessStartInfo(FindOnPath("node")!) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Folder, "node_modules", "solc", "solc.js"));
        start.ArgumentList.Add("--standard-json");
        // Lets solc resolve imports that the request does not carry against the contracts folder.
        start.ArgumentList.Add("--base-path");
        start.ArgumentList.Add(sources);
        using var solc = Process.Start(start)!;
        solc.StandardInput.Write(input.ToJsonString());
        // The end of input tells solc the request is complete; left open, solc would wait for more
        // until the timeout.
        solc.StandardInput.Close();
        // Both pipes are drained while solc runs. Waiting for exit first could deadlock, as solc
        // blocks once a pipe it writes to is full.
        var stdout = solc.StandardOutput.ReadToEndAsync();
        var stderr = solc.StandardError.ReadToEndAsync();
        if (!solc.WaitForExit(120_000)) { solc.Kill(); throw new TimeoutException("solc took too long"); }
        // solcjs may put a notice line before the JSON.
        string text = stdout.Result;
        // With "note\n{...}" the index is 5 and parsing starts at the brace. Without a brace it is
        // -1, and the exception carries what solc wrote to standard error.
        int json = text.IndexOf('{');
        var output = (json < 0 ? null : JsonNode.Parse(text[json..])) ?? throw new InvalidOperationException("solc said nothing: " + stderr.Result);
        // Warnings share this array and are passed over; a missing array counts as no errors.
        var errors = output["errors"]?.AsArray().Where(e => (string?)e!["severity"] == "error").Select(e => (string?)e!["formattedMessage"]).ToList() ?? [];
        if (errors.Count > 0) throw new InvalidOperationException("solc: " + string.Join("\n", errors));

        var result = new Dictionary<string, CompiledContract>();
        foreach (var file in output["contracts"]!.AsObject())
            foreach (var contract in file.Value!.AsObject())
            {
                var evm = contract.Value!["evm"]!;
                var selectors = evm["methodIdentifiers"]!.AsObject().ToDictionary(p => p.Key, p => (string)p.Value!);
                // The key is the contract name without its file, so of two contracts with the same
                // name the later one read stays.
                result[contract.Key] = new CompiledContract(contract.Value["abi"]!.ToJsonString(), (string)evm["bytecode"]!["object"]!, selectors);
            }
        return result;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. The name is matched as given, with no
    /// extension added. An unset PATH yields one empty entry, which makes the lookup relative to
    /// the current directory.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent that holds Game.slnx, so it does
    /// not depend on the working directory or the build configuration.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
