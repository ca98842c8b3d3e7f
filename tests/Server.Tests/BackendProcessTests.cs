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
            using var server = ServerProcess.Start("--relay-port", "0", "--backend-port", "0", "--db", Path.Combine(folder, "store.db"));
            int port = server.WaitForBackendPort();
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

            Assert.Equal("127.0.0.1|1.0", await http.GetStringAsync("/backend/zq_Init.php"));
            Assert.True(File.Exists(Path.Combine(folder, "store.db")), server.Output);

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
    public void Off_loopback_with_the_development_secret_the_server_refuses_to_start()
    {
        using var server = ServerProcess.Start("--relay-port", "0", "--bind", "0.0.0.0", "--backend-port", "0", "--db", Path.Combine(Path.GetTempPath(), "unused.db"));

        Assert.True(server.WaitForExit(30), server.Output);
        Assert.NotEqual(0, server.ExitCode);
        Assert.Contains("SharedSecret", server.Output);
    }
}
