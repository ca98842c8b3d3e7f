/*
 * Tests a relay that has to ask a separate account backend whether a player's session is valid.
 * The backend runs inside the test and the relay as a child process, tied together by the script
 * folder's URL and a shared relay secret. Accounts are registered and signed in through the
 * backend's scripts, and a client then offers the resulting nick, session id and account id to the
 * relay over UDP. The tests look at whether it got in, what its callbacks recorded, and what the
 * relay printed. The last test calls the backend's check script directly, without a relay.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Backend;
using Backend.Hosting;
using Backend.Scripts;
using Backend.Store;
using Microsoft.Extensions.DependencyInjection;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport.Udp;
using Xunit;

namespace Server.Tests;

/// <summary>
/// A relay process whose account backend runs elsewhere (here in the test, on Kestrel over a temporary SQLite
/// file) checks each account's connection over HTTP with the relay secret.
/// </summary>
public sealed class RemoteSessionCheckTests : IAsyncLifetime
{
    /// <summary>
    /// The backend always gets this value, while each relay is given its own, so a test can make
    /// the two disagree.
    /// </summary>
    private const string Secret = "relay-secret-for-tests";
    private readonly string _folder = Directory.CreateTempSubdirectory("relay-check-").FullName;
    private BackendHost _backend = null!;
    private readonly HttpClient _http = new();

    /// <summary>
    /// xUnit runs this before each test on a new instance, so every test has an empty store.
    /// _backend is null until it has finished.
    /// </summary>
    public async Task InitializeAsync() =>
        _backend = await BackendHost.StartAsync(new BackendStart(new BackendOptions { DataFolder = _folder, RelaySecret = Secret }) { Log = _ => { } });

    /// <summary>
    /// The order matters: the backend stops first, then the pooled SQLite connections are closed,
    /// and only then can the folder be deleted on systems that lock open files.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Inside this class the name Account means this record and hides the store's entity of the
    /// same name.
    /// </summary>
    private sealed record Account(string Sid, string Id, string Nick);

    /// <summary>
    /// Registration has to be signed with the shared secret. The backend is started without one of
    /// its own, so the development secret is what both sides use.
    /// </summary>
    private static string Hash(string value) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(value + BackendOptions.DevelopmentSharedSecret)));

    private async Task<string> PostAsync(string script, params (string, string)[] fields)
    {
        using var reply = await _http.PostAsync(_backend.ScriptFolderUrl + script, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>Registers and signs in over the backend's own scripts, as a game does.</summary>
    private async Task<Account> SignedUpAsync(string name)
    {
        // Gives 10 to 14 digits: a number of 6 to 10 digits followed by four zeros. It stays text,
        // as it can be too large for an int.
        string sid = RandomNumberGenerator.GetInt32(100_000, int.MaxValue).ToString(CultureInfo.InvariantCulture) + "0000";
        // The hash covers name and password joined in that order, and the nick is the name with an
        // N added, so Alice plays as AliceN.
        Assert.StartsWith("success", await PostAsync("zq_Register.php", ("name", name), ("nick", name + "N"), ("password", "secret1"), ("email", "none"), ("hash", Hash(name + "secret1"))));
        string login = await PostAsync("zq_Login.php", ("sid", sid), ("name", name), ("password", "secret1"), ("appAuth", "pavix"));
        Assert.StartsWith("success", login);
        // The login reply has one field per line. [3..] cuts off the prefix "id|", and Single
        // throws if there is not exactly one such line.
        string id = login.Split('\n').Single(l => l.StartsWith("id|", StringComparison.Ordinal))[3..];
        return new Account(sid, id, name + "N");
    }

    /// <summary>
    /// Changes the status directly in the backend's database, in a scope of its own. An account
    /// that signed in before keeps its session id, so a later refusal comes from the ban and not
    /// from a missing login.
    /// </summary>
    private void Ban(string name)
    {
        using var scope = _backend.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<BackendDb>();
        db.Accounts.Single(a => a.Name == name).Status = new BackendOptions().Roles.Banned;
        db.SaveChanges();
    }

    /// <summary>Connects as the lobby does with an account and runs until the relay has let it in or refused it.</summary>
    private static (bool Accepted, CallbackRecorder Recorder) Connect(int port, string nick, string sid, string accountId)
    {
        var recorder = new CallbackRecorder();
        var client = new MultiplayerClient(new StopwatchClock()) { NickName = nick };
        client.AddCallbackTarget(recorder);
        var auth = new AuthenticationValues(nick) { AuthType = CustomAuthenticationType.Custom };
        auth.AddAuthParameter("type", "0");
        auth.AddAuthParameter("velorId", nick);
        auth.AddAuthParameter("userId", accountId);
        auth.AddAuthParameter("sessionId", sid);
        // The values must be set before Connect, as they are what the relay passes on for
        // checking.
        client.AuthValues = auth;
        client.Connect(new UdpClientTransport("127.0.0.1", port, RelayService.Game));
        var clock = Stopwatch.StartNew();
        // Ends on either outcome, ready or disconnected. The client makes progress through
        // Service, so the loop has to keep calling it.
        while (!client.IsConnectedAndReady && recorder.LastDisconnectCause is null)
        {
            if (clock.Elapsed.TotalSeconds > 15) throw new TimeoutException("The relay neither let the client in nor refused it.");
            client.Service();
            Thread.Sleep(1);
        }
        // Read before Disconnect, which ends the ready state and would make every attempt look
        // refused.
        bool accepted = client.IsConnectedAndReady;
        client.Disconnect();
        return (accepted, recorder);
    }

    /// <summary>
    /// The secret travels as an environment variable and not as an argument. The double underscore
    /// is .NET's separator for nested settings, so it becomes RelaySecret in the Backend section.
    /// </summary>
    private ServerProcess StartRelay(string secret) =>
        ServerProcess.Start(new Dictionary<string, string> { ["Backend__RelaySecret"] = secret },
            "--relay-port", "0", "--auth", "backend-check", "--backend-url", _backend.ScriptFolderUrl);

    [Fact]
    public async Task A_live_session_gets_in_a_forged_banned_or_borrowed_one_is_refused()
    {
        var alice = await SignedUpAsync("Alice");
        var bob = await SignedUpAsync("Bobby");
        // Bobby is banned only after signing up, since the case needs a session id that was really
        // issued.
        Ban("Bobby");
        using var relay = StartRelay(Secret);
        int port = relay.WaitForPort();

        (string What, string Nick, string Sid, string Account, bool Accepted)[] cases =
        [
            ("a live session", alice.Nick, alice.Sid, alice.Id, true),
            ("the one-session check's first connection", "", alice.Sid, alice.Id, true),
            ("a forged session id", alice.Nick, "1234567890123", alice.Id, false),
            ("another account's nick", bob.Nick, alice.Sid, alice.Id, false),
            ("a banned account", bob.Nick, bob.Sid, bob.Id, false),
        ];
        // All cases run against the same relay process, so a refusal must not affect later
        // connections. The refused ones combine real values with one wrong part: an invented
        // session id, a nick from another account, or a banned owner.
        foreach (var c in cases)
        {
            var (accepted, recorder) = Connect(port, c.Nick, c.Sid, c.Account);
            Assert.True(c.Accepted == accepted, $"{c.What}: {string.Join(", ", recorder.Lines)}\n{relay.Output}");
            // A refusal must also reach the player as a failed sign-in, not just as a lost
            // connection.
            if (!accepted) Assert.Contains(recorder.Lines, l => l.StartsWith("AuthFailed", StringComparison.Ordinal));
        }
        // Connects as Bobby once more to read the callbacks: the reason for the ban has to get
        // through the relay to the client.
        Assert.Contains(LinesOf(bob), l => l.Contains("banned", StringComparison.Ordinal));
        Assert.Contains($"backend session check at {_backend.ScriptFolderUrl}zq_RelaySession.php", relay.Output);

        List<string> LinesOf(Account a) => Connect(port, a.Nick, a.Sid, a.Id).Recorder.Lines;
    }

    [Fact]
    public async Task A_relay_with_the_wrong_secret_lets_nobody_in_and_a_relay_without_one_does_not_start()
    {
        var alice = await SignedUpAsync("Alice");
        // This relay starts normally, because only the backend can tell that the secret is wrong.
        // Its 401 must count as a refusal, so even Alice's valid session stays out.
        using (var wrong = StartRelay("not-the-secret"))
        {
            int port = wrong.WaitForPort();
            Assert.False(Connect(port, alice.Nick, alice.Sid, alice.Id).Accepted, wrong.Output);
            Assert.Contains("answered 401", wrong.Output);
        }
        // Here the process has to end by itself with code 2 and name the setting, before any
        // client connects.
        using var none = StartRelay("");
        Assert.True(none.WaitForExit(20), none.Output);
        Assert.Equal(2, none.ExitCode);
        Assert.Contains("RelaySecret", none.Output);
    }

    [Fact]
    public async Task The_relay_script_answers_only_with_the_secret_and_not_at_all_while_none_is_set()
    {
        var alice = await SignedUpAsync("Alice");
        // A null secret leaves the header out altogether, so a missing header and a wrong one can
        // be tested apart.
        async Task<HttpStatusCode> AskAsync(BackendHost backend, string? secret)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, backend.ScriptFolderUrl + "zq_RelaySession.php")
            {
                Content = new FormUrlEncodedContent([new("sid", alice.Sid), new("userId", alice.Id), new("nick", alice.Nick)]),
            };
            if (secret is not null) request.Headers.Add(RelaySessionScript.SecretHeader, secret);
            using var reply = await _http.SendAsync(request);
            return reply.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await AskAsync(_backend, Secret));
        Assert.Equal(HttpStatusCode.Unauthorized, await AskAsync(_backend, null));
        Assert.Equal(HttpStatusCode.Unauthorized, await AskAsync(_backend, Secret + "x"));

        // The second backend has its own folder and no relay secret in its options. It must answer
        // 404 as if the script did not exist, even to the secret the first backend accepts.
        string other = Directory.CreateTempSubdirectory("relay-check-off-").FullName;
        try
        {
            // Declared inside the try so that the backend is disposed before the finally block
            // clears the pools and deletes its folder.
            await using var off = await BackendHost.StartAsync(new BackendStart(new BackendOptions { DataFolder = other }) { Log = _ => { } });
            Assert.Equal(HttpStatusCode.NotFound, await AskAsync(off, ""));
            Assert.Equal(HttpStatusCode.NotFound, await AskAsync(off, Secret));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(other, recursive: true);
        }
    }
}
