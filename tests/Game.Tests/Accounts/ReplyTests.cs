/*
 * Checks how a component's request runner turns an HTTP exchange into a `PavixResult`, and when
 * its callback runs. Most tests script the rig's backend, post through a `RequestOwner` and step
 * frames until the callback has copied out what they compare. The transport tests open a loopback
 * listener instead and ask the rig for real sockets. The rig comes first in each test, since its
 * settings decide the backend address and whether encrypted replies are opened.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Xunit;
using WebRequest = Engine.WebRequest;

namespace Game.Tests.Accounts;

/// <summary>A component that owns requests, as the add-on's components do.</summary>
sealed class RequestOwner : zq_LoginWoxBase;

public class ReplyTests
{
    /// <summary>Posts one form through a runner on a new component and runs frames until its callback ran.</summary>
    static (PavixResult.Status State, int Code, string Text, string Readable, string Error) Exchange(AccountRig rig, string? url = null)
    {
        // A request ends with its owner, so the owner has to stay alive until the callback has
        // run.
        var owner = new GameObject("owner").AddComponent<RequestOwner>();
        (PavixResult.Status, int, string, string, string)? seen = null;
        // The callback only copies values out. `seen` stays null until then, and that is what the
        // frame loop below waits on.
        owner.WebRequest.POST(url ?? zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.DataBase), new WebForm(),
            r => seen = (r.resultState, r.HTTPCode, r.Text, r.RawTextReadable, r.ErrorText));
        rig.RunUntil(() => seen != null);
        return seen!.Value;
    }

    /// <summary>
    /// The "success" prefix is 7 characters long and is cut from the text: "success1500" leaves
    /// "1500", while "succes" does not match and stays whole. The status picks the state first, so
    /// a 400 with "success" is still an error although its prefix is cut. At 200 or 202, a body
    /// without the prefix is Unknown rather than an error.
    /// </summary>
    public static TheoryData<int, string, PavixResult.Status, string> Replies => new()
    {
        { 200, "success", PavixResult.Status.Success, "" },
        { 200, "success1500", PavixResult.Status.Success, "1500" },
        { 200, "success\nid|7", PavixResult.Status.Success, "\nid|7" },
        { 200, "succes", PavixResult.Status.Unknown, "succes" },
        { 200, "3", PavixResult.Status.Unknown, "3" },
        { 202, "banned", PavixResult.Status.Unknown, "banned" },
        { 400, "success", PavixResult.Status.Error, "success".Substring(7) },
        { 401, "2", PavixResult.Status.Error, "2" },
        { 409, "", PavixResult.Status.Error, "" },
        { 500, "oops", PavixResult.Status.Error, "oops" },
    };

    [Theory, MemberData(nameof(Replies))]
    public void A_reply_is_classified_by_its_status_and_its_success_prefix(int status, string body, PavixResult.Status state, string text)
    {
        using var rig = new AccountRig();
        rig.Backend.AnswerAll(status, body);
        var seen = Exchange(rig);
        Assert.Equal(state, seen.State);
        Assert.Equal(status, seen.Code);
        Assert.Equal(text, seen.Text);
        // `RawTextReadable` keeps the prefix that `Text` has lost, so it equals the whole body in
        // every row.
        Assert.Equal(body, seen.Readable);
    }

    [Fact]
    public void The_callback_runs_once_on_a_later_frame_never_inside_the_call()
    {
        using var rig = new AccountRig();
        var owner = new GameObject("owner").AddComponent<RequestOwner>();
        var frames = new List<int>();
        // Taken before the post, so a callback in the same frame would fail the last assertion.
        int posted = Time.frameCount;
        owner.WebRequest.POST("http://backend.test/x.php", new WebForm(), _ => frames.Add(Time.frameCount));
        Assert.Empty(frames);
        // Five frames run, rather than stopping at the first callback, so that a second call would
        // show up in the list.
        rig.Host.RunFrames(5);
        Assert.Single(frames);
        Assert.True(frames[0] > posted);
    }

    [Fact]
    public void A_request_dies_with_its_owner()
    {
        using var rig = new AccountRig();
        var release = new TaskCompletionSource<WebResponseMessage>();
        // The test holds this task open, which keeps the request in flight while its owner is
        // destroyed.
        rig.Backend.AnswerLater = _ => release.Task;
        var owner = new GameObject("owner").AddComponent<RequestOwner>();
        bool called = false;
        owner.WebRequest.POST("http://backend.test/x.php", new WebForm(), _ => called = true);
        rig.Host.Frame();
        EngineObject.Destroy(owner.gameObject);
        rig.Host.Frame();
        // The reply is released only after the owner is gone and a frame has passed. The ten
        // frames that follow give a stray callback time to show itself.
        release.SetResult(ScriptedBackend.Reply(200, "success"));
        rig.Host.RunFrames(10);
        Assert.False(called);
    }

    [Fact]
    public void An_encrypted_reply_is_read_with_the_run_s_session_key()
    {
        using var rig = new AccountRig(s => s.PeerToPeerEncryption = true);
        // The body is the marker "encrypt" followed by the ciphertext. Once opened, the plain text
        // goes through the usual prefix rule, so "success" is cut here too. The "ë" checks that
        // text outside ASCII survives the round trip.
        rig.Backend.AnswerAll(200, "encrypt" + AES.Encrypt("success\nnick|Zoë", AppSession.IdText));
        var seen = Exchange(rig);
        Assert.Equal(PavixResult.Status.Success, seen.State);
        Assert.Equal("\nnick|Zoë", seen.Text);
    }

    [Fact]
    public void An_encrypted_reply_is_left_alone_while_protection_is_off()
    {
        using var rig = new AccountRig();
        var body = "encrypt" + AES.Encrypt("success", AppSession.IdText);
        rig.Backend.AnswerAll(200, body);
        var seen = Exchange(rig);
        // With the setting off, the body is judged as it arrived: it starts with "encrypt", not
        // "success", so it is Unknown and nothing is cut from it.
        Assert.Equal(PavixResult.Status.Unknown, seen.State);
        Assert.Equal(body, seen.Text);
    }

    /// <summary>
    /// The first row fails as Base64: without its blanks it has 14 characters, and Base64 needs a
    /// multiple of four. The second decodes properly and fails later, at the cipher's padding.
    /// </summary>
    [Theory]
    [InlineData("encryptnot base64 at all")]
    [InlineData("encrypt" + ForeignBlock)]
    public void A_reply_that_does_not_decrypt_is_an_error_that_says_so(string body)
    {
        using var rig = new AccountRig(s => s.PeerToPeerEncryption = true);
        // Attribute arguments must be compile-time constants, but the session key is known only at
        // run time, so the computed block goes in here. The first row does not contain the marker
        // and passes through unchanged.
        body = body.Replace(ForeignBlock, BlockThatFailsUnderThisRunsKey());
        rig.Backend.AnswerAll(200, body);
        var seen = Exchange(rig);
        Assert.Equal(PavixResult.Status.Error, seen.State);
        Assert.Contains("could not be decrypted", seen.Error);
        Assert.Equal("", seen.Text);
    }

    const string ForeignBlock = "{one block under another key}";

    /// <summary>
    /// One cipher block, written under another key, whose padding is wrong under this run's key. A block picked
    /// once would pass the padding check under about one random key in 256, and the key is the run's session id.
    /// </summary>
    static string BlockThatFailsUnderThisRunsKey()
    {
        // Each turn tries 16 consecutive byte values, 65 to 80 first, then 66 to 81, and so on.
        // The first block whose decryption throws is returned; one that happens to decrypt is
        // skipped.
        for (byte i = 0; ; i++)
        {
            var block = Convert.ToBase64String(Enumerable.Range(0, 16).Select(k => (byte)('A' + k + i)).ToArray());
            try { AES.Decrypt(block, AppSession.IdText); }
            catch (System.Security.Cryptography.CryptographicException) { return block; }
        }
    }

    [Fact]
    public void No_backend_at_the_address_is_an_error_with_no_status()
    {
        using var rig = new AccountRig(realTransport: true);
        // Port 0 asks the system for a free port. Once the listener stops, nothing answers at that
        // port, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var seen = Exchange(rig, $"http://127.0.0.1:{port}/zq_Init.php");
        Assert.Equal(PavixResult.Status.Error, seen.State);
        // No HTTP response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, seen.Code);
        Assert.NotEqual("", seen.Error);
    }

    [Fact]
    public void A_backend_that_never_answers_times_out_as_an_error()
    {
        using var rig = new AccountRig(realTransport: true);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // The listener never accepts or replies. The system may still complete the connection, so
        // only the timeout can end the request.
        listener.Start();
        var previous = WebRequest.DefaultTimeout;
        // The timeout is static and shared by all requests, so the `finally` block must put the
        // old value back even when an assertion fails.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var seen = Exchange(rig, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/zq_Init.php");
            Assert.Equal(PavixResult.Status.Error, seen.State);
            Assert.Equal("Request timeout", seen.Error);
        }
        finally
        {
            WebRequest.DefaultTimeout = previous;
            listener.Stop();
        }
    }

    sealed class Row
    {
        public int id;
        public string name = "";
    }

    /// <summary>
    /// The field name must equal the root name "users" that the test passes to `AddRoot`.
    /// </summary>
    sealed class Rows
    {
        public List<Row> users = new();
    }

    [Fact]
    public void Json_replies_are_shaped_before_they_are_read()
    {
        using var rig = new AccountRig();
        var owner = new GameObject("owner").AddComponent<RequestOwner>();
        Rows? list = null;
        Row? single = null, broken = null;
        // Three shapes are served by script name: a bare array behind the prefix, an array holding
        // one object, and an object cut off in the middle.
        rig.Backend.Answer = m => ScriptedBackend.Reply(200, m.Url.EndsWith("list.php") ? "success[{\"id\":1,\"name\":\"a\"},{\"id\":2,\"name\":\"b\"}]" : m.Url.EndsWith("one.php") ? "[{\"id\":3,\"name\":\"c\"}]" : "{\"id\":");
        // `AddRoot` turns `[...]` into `{"users":[...]}`, so that the array can be read into an
        // object with one list field.
        owner.WebRequest.GET("http://backend.test/list.php", r => list = r.FromJson<Rows>(PavixResult.JsonConversion.AddRoot, "users"));
        // `RemoveArray` takes the brackets off, so the single element can be read as a `Row`.
        owner.WebRequest.GET("http://backend.test/one.php", r => single = r.FromJson<Row>(PavixResult.JsonConversion.RemoveArray));
        bool done = false;
        // `broken` is null from the start, so a separate flag is needed to show that this callback
        // really ran.
        owner.WebRequest.GET("http://backend.test/bad.php", r => { broken = r.FromJson<Row>(); done = true; });
        rig.RunUntil(() => done && list != null && single != null);
        Assert.Equal(["a", "b"], list!.users.Select(u => u.name));
        Assert.Equal(3, single!.id);
        Assert.Null(broken);
        Assert.Contains(rig.Log.Errors, e => e.Contains("could not be read as Row"));
    }

    [Fact]
    public void Printing_a_sign_in_reply_keeps_the_wallet_secrets_out_of_the_log()
    {
        using var rig = new AccountRig();
        rig.Backend.AnswerAll(200, "success\nname|bob\nwalletpwd|hunter2\npkey|{\"crypto\":1}");
        var owner = new GameObject("owner").AddComponent<RequestOwner>();
        bool done = false;
        owner.WebRequest.POST("http://backend.test/zq_Login.php", new WebForm(), r => { r.Print(); r.PrintError(); done = true; });
        rig.RunUntil(() => done);
        // Proves that the reply was printed at all; without it, the check below would also pass on
        // an empty log.
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("name|bob"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains("hunter2") || l.Message.Contains("crypto"));
    }
}
