/*
 * Takes a wallet key store through its life: a generated password, creation by Signer, inspection
 * of the JSON, and loading it again with the right and a wrong password. Signer works on the
 * signed-in user of the AccountRig, so SignIn comes first, and Create and Load share the key store
 * through that user's pkey. Both finish over frames, which is why the tests run the rig until the
 * task completes before awaiting it.
 */
using System.Text.Json.Nodes;
using Game.Tests.Accounts;
using Nethereum.KeyStore;
using Nethereum.Signer;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>The wallet's key store: its password, its format and parameters, and opening it again.</summary>
public sealed class KeyStoreTests
{
    [Fact]
    public void The_password_is_64_lower_case_hex_digits_and_a_length_of_zero_is_refused()
    {
        // The argument counts bytes, and each byte becomes two hex digits, so 32 gives 64. A
        // repeat among 20 such passwords would mean the bytes are not freshly random.
        var passwords = Enumerable.Range(0, 20).Select(_ => PasswordGenerator.GenerateRandomPassword(32)).ToList();
        Assert.All(passwords, p => Assert.Matches("^[0-9a-f]{64}$", p));
        Assert.Equal(passwords.Count, passwords.Distinct().Count());
        var error = Assert.Throws<ArgumentException>(() => PasswordGenerator.GenerateRandomPassword(0));
        Assert.StartsWith("Byte string length must be greater than zero.", error.Message);
    }

    [Fact]
    public async Task A_created_key_store_is_version_3_scrypt_with_the_wallet_s_parameters_opens_with_its_password_and_only_with_it()
    {
        using var rig = new AccountRig();
        rig.SignIn();
        string password = PasswordGenerator.GenerateRandomPassword(32);

        var creating = Signer.Create("bob", password);
        // Key derivation is off the main thread: the frame that started it is not held up.
        Assert.False(creating.IsCompleted);
        rig.RunUntil(() => creating.IsCompleted, 60);
        var made = (await creating)!;
        // Create leaves the key store on the user, and Load below reads it from there, taking only
        // a name and a password.
        Assert.Equal(made.KeyStore, rig.Holder.LocalUser.pkey);

        var json = JsonNode.Parse(made.KeyStore)!;
        Assert.Equal(3, (int)json["version"]!);
        var crypto = json["crypto"]!;
        Assert.Equal("scrypt", (string)crypto["kdf"]!);
        var kdf = crypto["kdfparams"]!;
        // scrypt needs about 128 * n * r bytes: 128 * 262144 * 1 is 32 MiB. The p of 8 adds work,
        // and dklen is the derived key's length in bytes.
        Assert.Equal((262144, 1, 8, 32), ((int)kdf["n"]!, (int)kdf["r"]!, (int)kdf["p"]!, (int)kdf["dklen"]!));

        var loading = Signer.Load("bob", password);
        rig.RunUntil(() => loading.IsCompleted, 60);
        string key = (await loading)!;
        Assert.Matches("^[0-9a-f]{64}$", key);
        // The loaded key has to lead back to the address reported at creation, so the store holds
        // the key of that very wallet.
        Assert.Equal(made.Address, new EthECKey(key).GetPublicAddress());
        // Any reader of the published format opens it too (here the library's generic reader, not the scrypt one).
        Assert.Equal(key, Convert.ToHexStringLower(new KeyStoreService().DecryptKeyStoreFromJson(password, made.KeyStore)));

        var wrong = Signer.Load("bob", PasswordGenerator.GenerateRandomPassword(32));
        rig.RunUntil(() => wrong.IsCompleted, 60);
        // A wrong password gives null and a log entry, not an exception, so callers have to check
        // for null.
        Assert.Null(await wrong);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("Failed to load wallet: ", StringComparison.Ordinal));
        // Checked last, so it covers the log lines of creation, loading and the failed attempt.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(password, StringComparison.Ordinal) || l.Message.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    public async Task An_empty_key_store_answers_nothing_quietly_and_a_broken_one_answers_nothing_with_the_failure(string keyStore)
    {
        using var rig = new AccountRig();
        rig.SignIn().pkey = keyStore;
        var loading = Signer.Load("bob", "whatever");
        rig.RunUntil(() => loading.IsCompleted);
        Assert.Null(await loading);
        // An empty store means there is no wallet and must not log an error; one with content that
        // can't be read must.
        Assert.Equal(keyStore.Length > 0, rig.Log.Errors.Any(e => e.StartsWith("Failed to load wallet: ", StringComparison.Ordinal)));
    }
}
