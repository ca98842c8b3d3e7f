using System.Security.Cryptography;
using Backend.Protocol;
using Backend.Store;
using Microsoft.AspNetCore.Identity;

namespace Backend;

/// <summary>What every script shares for the life of the backend: settings, keys, clock, hasher, log.</summary>
public sealed class BackendContext
{
    public BackendContext(BackendOptions options, RSA rsa, TimeProvider clock, Action<string> log)
    {
        Options = options;
        Fields = new FieldCipher(options.SharedSecret, rsa);
        Replies = new ReplyCipher(options.ReplyIv);
        PublicKeyXml = ServerKey.PublicXml(rsa);
        Clock = clock;
        Log = log;
        Hasher = new PasswordHasher<Account>(Microsoft.Extensions.Options.Options.Create(new PasswordHasherOptions { IterationCount = options.PasswordHashIterations }));
    }

    public BackendOptions Options { get; }
    public FieldCipher Fields { get; }
    public ReplyCipher Replies { get; }
    public string PublicKeyXml { get; }
    public TimeProvider Clock { get; }
    public Action<string> Log { get; }
    public PasswordHasher<Account> Hasher { get; }

    /// <summary>Set by the host when it listens on loopback only: mail then also goes to the log.</summary>
    public bool LogsMail { get; set; }

    /// <summary>Where links in mails point: the configured public address, else the listening one.</summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Unix milliseconds of the injected clock.</summary>
    public long Now => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public bool HashMatches(string? hash, string value) => hash is not null && RequestHash.Matches(hash, value, Options.SharedSecret);

    /// <summary>Refuses a form whose request hash is missing or wrong.</summary>
    public void RequireHash(RequestForm form, string value)
    {
        if (!HashMatches(form.Secure("hash"), value)) throw Refused.Forbidden("The request hash does not match.");
    }
}
