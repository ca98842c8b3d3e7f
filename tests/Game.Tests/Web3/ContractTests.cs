/*
 * Checks the two contracts against what the game holds about them, first on paper and then on the
 * running node. The theories compare the compiler's output with the function lists here, the ABI
 * strings in the game and the shipped artifacts. The facts send real transactions through Send,
 * whose fixed gas limit turns a refusal into a receipt with status 0. The node and its contracts
 * are shared by the whole collection, so the facts use freshly generated wallets and don't rely on
 * state left by other tests.
 */
using System.Numerics;
using Nethereum.ABI.ABIDeserialisation;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;
using Nethereum.Util;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>Our contracts on a local node: the interface the game knows, the gas each call needs, who may call.</summary>
[Collection(ChainCollection.Name)]
public sealed class ContractTests(ChainFixture chain)
{
    /// <summary>
    /// Signatures are in the form that gets hashed: parameter types only, no spaces or names. The
    /// order is free because both sides are sorted, but a public function or getter added to the
    /// contract must be added here too.
    /// </summary>
    static readonly string[] GameFunctions =
    [
        "whitelistPlayer(address)", "startGame(address)", "recordKill(address)", "initializePlayer()", "players(address)",
        "grantRole(bytes32,address)", "revokeRole(bytes32,address)", "renounceRole(bytes32,address)", "hasRole(bytes32,address)",
        "getRoleAdmin(bytes32)", "DEFAULT_ADMIN_ROLE()", "PLAYER_ROLE()", "SERVER_ROLE()", "supportsInterface(bytes4)",
    ];

    static readonly string[] FaucetFunctions =
    [
        "pay(address)", "amount()", "getBalance()", "isActive()", "totalFillUps()", "updateAmount(uint256)", "toggleState()",
        "withdraw()", "MULTISIG_ADDRESS()", "MANAGER_ROLE()", "DEFAULT_ADMIN_ROLE()", "grantRole(bytes32,address)",
        "revokeRole(bytes32,address)", "renounceRole(bytes32,address)", "hasRole(bytes32,address)", "getRoleAdmin(bytes32)",
        "supportsInterface(bytes4)",
    ];

    /// <summary>
    /// Each name is both the key in ChainTools.Contracts and the artifact's file name. The theories
    /// treat any name other than SeventhContract as the faucet, so a third contract needs its own
    /// branch there.
    /// </summary>
    public static TheoryData<string> Contracts => new() { "SeventhContract", "PayFuelManager" };

    [SkippableTheory]
    [MemberData(nameof(Contracts))]
    public void The_compiled_contract_has_exactly_the_known_functions_and_the_game_s_ABI_encodes_the_same_selectors(string contract)
    {
        // Read for its side effect: it skips the test when the tools are missing. Without it
        // ChainTools.Contracts would try to compile and fail instead.
        _ = chain.Node;
        var compiled = ChainTools.Contracts[contract];
        var (known, gameAbi) = contract == "SeventhContract" ? (GameFunctions, SC_Seventh_Contract.ABI) : (FaucetFunctions, PayFuelManager.ABI);

        // Comparing the full sorted lists catches a function missing from the contract as well as
        // one the list does not know.
        Assert.Equal(known.Order(), compiled.Selectors.Keys.Order());
        // Rebuilds the signature from the ABI entry: grantRole with inputs bytes32 and address
        // becomes "grantRole(bytes32,address)", the same key the compiler uses.
        var held = new ABIJsonDeserialiser().DeserialiseContract(gameAbi).Functions
            .ToDictionary(f => $"{f.Name}({string.Join(",", f.InputParameters.Select(p => p.Type))})", f => f.Sha3Signature);
        foreach (var signature in known)
        {
            // A selector is the first four bytes of the signature's Keccak hash, so eight hex
            // digits, here without 0x.
            string selector = Sha3Keccack.Current.CalculateHash(signature)[..8];
            Assert.Equal(selector, compiled.Selectors[signature]);
            Assert.Equal(selector, held[signature]);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Contracts))]
    public void The_shipped_contract_and_the_game_s_ABI_are_what_the_source_compiles_to(string contract)
    {
        _ = chain.Node;
        var compiled = ChainTools.Contracts[contract];
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ChainTools.Artifacts, contract + ".json")))!;
        Assert.Equal(compiled.Bytecode, (string)shipped["bytecode"]!);
        // DeepEquals ignores whitespace and the order of properties, but the order of the ABI's
        // entries counts.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(compiled.Abi), shipped["abi"]), "run node tools/chain/build.mjs");
        string held = contract == "SeventhContract" ? SC_Seventh_Contract.ABI : PayFuelManager.ABI;
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(compiled.Abi), System.Text.Json.Nodes.JsonNode.Parse(held)));
    }

    [SkippableFact]
    public async Task Every_call_the_game_sends_fits_its_gas_limit_and_a_faucet_payment_pays()
    {
        var node = chain.Node;
        var admin = node.Web3For(node.AdminKey);
        // A new key on each run means the wallet has no balance, role or counters yet, whatever
        // ran earlier on the shared node.
        var player = new EthECKey(EthECKey.GenerateKey().GetPrivateKeyAsBytes(), true);
        string playerAddress = player.GetPublicAddress();
        var game = admin.Eth.GetContract(SC_Seventh_Contract.ABI, node.GameAddress);
        var faucet = admin.Eth.GetContract(PayFuelManager.ABI, node.FaucetAddress);

        // A fresh wallet asks the faucet for itself: the faucet's call as the player signs it.
        var payGas = await faucet.GetFunction("pay").EstimateGasAsync(playerAddress, null, null, playerAddress);
        // 21,000 is the base cost of a transaction and 65,536 is the 0x10000 limit that Send uses.
        // The estimate itself throws if the call would revert, so this also shows that the faucet
        // accepts a call from a wallet with no ether.
        Assert.InRange(payGas.Value, 21_000, 65_536);
        var whitelistGas = await game.GetFunction("whitelistPlayer").EstimateGasAsync(admin.TransactionManager.Account.Address, null, null, playerAddress);
        Assert.InRange(whitelistGas.Value, 21_000, 65_536);
        // Has to be mined before the player's calls below: a wallet that is not whitelisted gets
        // its recordKill reverted, as the next test shows.
        await Send(admin, game.GetFunction("whitelistPlayer"), playerAddress);

        var playerWeb3 = node.Web3For(player.GetPrivateKey());
        // From here the player signs and pays gas itself, which a fresh wallet can't do.
        await Fund(node, playerAddress);
        var playerGame = playerWeb3.Eth.GetContract(SC_Seventh_Contract.ABI, node.GameAddress);
        foreach (var call in new[] { "startGame", "recordKill" })
        {
            // Estimated before the call is sent, while its counter is still untouched. Writing a
            // storage slot from zero costs more than changing a nonzero one, so this is the dearer
            // case.
            var gas = await playerGame.GetFunction(call).EstimateGasAsync(playerAddress, null, null, playerAddress);
            Assert.InRange(gas.Value, 21_000, 65_536);
            await Send(playerWeb3, playerGame.GetFunction(call), playerAddress);
        }
        // Decodes the outputs without a typed class. The first two values are both one after a
        // single startGame and a single recordKill.
        var counts = await playerGame.GetFunction("players").CallDecodingToDefaultAsync(playerAddress);
        Assert.Equal([BigInteger.One, BigInteger.One], counts.Take(2).Select(c => (BigInteger)c.Result));
    }

    [SkippableFact]
    public async Task Whitelisting_twice_succeeds_and_only_a_whitelisted_wallet_records_kills_and_only_the_server_whitelists()
    {
        var node = chain.Node;
        var admin = node.Web3For(node.AdminKey);
        var game = admin.Eth.GetContract(SC_Seventh_Contract.ABI, node.GameAddress);
        string listed = new EthECKey(EthECKey.GenerateKey().GetPrivateKeyAsBytes(), true).GetPublicAddress();

        Assert.Equal(1, (await Send(admin, game.GetFunction("whitelistPlayer"), listed)).Status.Value);
        // The repeat must be mined with status 1 as well, so whitelisting a listed wallet is not
        // an error.
        Assert.Equal(1, (await Send(admin, game.GetFunction("whitelistPlayer"), listed)).Status.Value);

        var strangerKey = EthECKey.GenerateKey();
        string stranger = strangerKey.GetPublicAddress();
        // With gas money in the wallet the transactions below get mined, so status 0 comes from
        // the contract's refusal and not from an empty balance.
        await Fund(node, stranger);
        var strangerWeb3 = node.Web3For(strangerKey.GetPrivateKey());
        var strangerGame = strangerWeb3.Eth.GetContract(SC_Seventh_Contract.ABI, node.GameAddress);
        Assert.Equal(0, (await Send(strangerWeb3, strangerGame.GetFunction("recordKill"), stranger)).Status.Value);
        Assert.Equal(0, (await Send(strangerWeb3, strangerGame.GetFunction("whitelistPlayer"), stranger)).Status.Value);
    }

    /// <summary>Sends with the game's fixed gas limit, so a revert comes back as a failed receipt instead of an estimate error.</summary>
    static Task<TransactionReceipt> Send(Nethereum.Web3.Web3 web3, Nethereum.Contracts.Function function, string argument)
    {
        // Sends a transaction with a single gas price instead of the newer fee fields. The setting
        // stays on the web3 object that was passed in.
        web3.TransactionManager.UseLegacyAsDefault = true;
        return function.SendTransactionAndWaitForReceiptAsync(web3.TransactionManager.Account.Address, new HexBigInteger(0x10000), null, null, CancellationToken.None, argument);
    }

    /// <summary>
    /// Waits for the receipt, so the balance is there on return. 0.001 ether is 10^15 wei, which
    /// covers two sends at the full 65,536 gas up to a gas price of about 7.6 gwei.
    /// </summary>
    static async Task Fund(ChainNode node, string address)
    {
        var deployer = node.Web3For(node.FunderKey);
        await deployer.Eth.GetEtherTransferService().TransferEtherAndWaitForReceiptAsync(address, 0.001m);
    }
}
