/*
 * Runs the real server as a child process and judges it by its HTTP replies, exit code, output and
 * store file. One test uses the account backend over HTTP and then stops the server by signal, one
 * runs the command that makes an account an admin, and one expects a refusal to start. The first
 * two keep their SQLite store in a temporary folder, which can be deleted only once nothing holds
 * the file open.
 */
using Xunit;

namespace Server.Tests;

public class BackendProcessTests
{
    [Fact]
    public async Task With_a_backend_port_the_server_answers_the_scripts_over_http_from_its_own_store()
    {
        string folder = Directory.CreateTempSubdirectory("server-backend-").FullName;
        try
        {
            // Port 0 lets the system pick a free port, so the real one has to be learned from the
            // running process before a client can be built.
            using var server = ServerProcess.Start("--relay-port", "0", "--backend-port", "0", "--db", Path.Combine(folder, "store.db"));
            int port = server.WaitForBackendPort();
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

            Assert.Equal("127.0.0.1|1.0", await http.GetStringAsync("/backend/zq_Init.php"));
            Assert.True(File.Exists(Path.Combine(folder, "store.db")), server.Output);

            // A termination signal must lead to an orderly end with code 0, not to a killed
            // process.
            server.Signal(ServerProcess.SIGTERM);
            Assert.True(server.WaitForExit(20), server.Output);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Make_admin_gives_an_existing_account_the_admin_role_and_names_a_missing_one()
    {
        string folder = Directory.CreateTempSubdirectory("server-admin-").FullName;
        string store = Path.Combine(folder, "store.db");
        try
        {
            using (var missing = ServerProcess.Start("--make-admin", "Founder", "--db", store))
            {
                Assert.True(missing.WaitForExit(30), missing.Output);
                Assert.Equal(1, missing.ExitCode);
                Assert.Contains("No account is named \"Founder\"", missing.Output);
            }
            // The account is written straight into the store file that the first run was given,
            // without going through registration.
            var options = new Microsoft.EntityFrameworkCore.DbContextOptionsBuilder<Backend.Store.BackendDb>();
            Backend.Store.StoreSetup.Use(options, store);
            using (var db = new Backend.Store.BackendDb(options.Options))
            {
                db.Accounts.Add(new Backend.Store.Account { Name = "Founder", NameKey = "FOUNDER", Nick = "Boss", NickKey = "BOSS" });
                db.SaveChanges();
            }

            // The lower-case name must still find the account stored as Founder, so the lookup may
            // not depend on case.
            using (var made = ServerProcess.Start("--make-admin", "founder", "--db", store))
            {
                Assert.True(made.WaitForExit(30), made.Output);
                Assert.Equal(0, made.ExitCode);
            }
            // A new context reads the status from the file; the earlier one would have tracked the
            // old entity.
            using (var db = new Backend.Store.BackendDb(options.Options))
                Assert.Equal(new Backend.BackendOptions().Roles.Admin, db.Accounts.Single().Status);
        }
        finally
        {
            // Pooled connections keep the file open after their contexts are disposed, and on
            // Windows that would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Off_loopback_with_the_development_secret_the_server_refuses_to_start()
    {
        using var server = ServerProcess.Start("--relay-port", "0", "--bind", "0.0.0.0", "--backend-port", "0", "--db", Path.Combine(Path.GetTempPath(), "unused.db"));

        Assert.True(server.WaitForExit(30), server.Output);
        Assert.NotEqual(0, server.ExitCode);
        Assert.Contains("SharedSecret", server.Output);
    }
}
