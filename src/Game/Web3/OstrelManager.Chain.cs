using Engine;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3.Accounts;

public sealed partial class OstrelManager
{
    const long CallGas = 0x10000;

    /// <summary>A new key store for the signed-in account, saved with the other wallet fields in one request.</summary>
    public async Task CreateWallet()
    {
        if (isWalletLoggedIn || zq_DataBase.Instance is not { } holder) return;
        var user = holder.LocalUser;
        string password = PasswordGenerator.GenerateRandomPassword(32);
        string name = user.LoginName;
        Show_Panel_Loading();
        var made = await Signer.Create(name, password).ConfigureAwait(false);
        if (made is null)
        {
            await LoadAccount().ConfigureAwait(false);
            HideMe();
            return;
        }
        SetStatus("Account created successfully with ID: " + name);
        user.walletpwd = password;
        user.walletname = name;
        if (!zq_DataBase.IsUserLogged) return;

        var fields = new PavixUpdateFields();
        fields.AddPureField("pkey", made.KeyStore);
        fields.AddField("walletname", name);
        fields.AddField("walletpwd", password);
        fields.AddField("walletid", made.Address);
        bool saved = await MainThreadWork.FromCallback<bool>(done => holder.SaveUserData(fields, done)).ConfigureAwait(false);
        if (!saved)
        {
            // Half a wallet could never be opened again: forget it here too, and pay nothing.
            user.pkey = user.walletpwd = user.walletname = "";
            isWalletCreationMode = false;
            Show_LoginPanel();
            SetStatus("Couldn't save the wallet");
            Log.Warning("The new wallet could not be saved; it was discarded.");
            return;
        }
        user.walletid = made.Address;
        await LoadAccount().ConfigureAwait(false);
        Show_Panel_QovReward();
    }

    public async Task LoadAccount()
    {
        var holder = zq_DataBase.Instance;
        var user = holder?.LocalUser;
        string? key = await Signer.Load(user?.walletname ?? "", user?.walletpwd ?? "").ConfigureAwait(false);
        if (key is null || user is null)
        {
            // The window's CLOSE stays in reach; the next visit tries again.
            if (panel_Loading is { activeSelf: true }) Show_LoginPanel();
            SetStatus("Couldn't log in");
            return;
        }
        userWalletAccount = new Account(key, chains_list.chain_id);
        string address = userWalletAccount.Address;
        SetStatus("Account: " + address + " logged in successfully!");
        if (!string.Equals(user.walletid, address, StringComparison.OrdinalIgnoreCase))
        {
            user.walletid = address;
            if (zq_DataBase.IsUserLogged)
            {
                // Saved before the whitelisting, which the backend allows only for the account's saved wallet.
                var fields = new PavixUpdateFields();
                fields.AddField("walletid", address);
                if (!await MainThreadWork.FromCallback<bool>(done => holder!.SaveUserData(fields, done)).ConfigureAwait(false))
                    Log.Warning("The wallet's address could not be saved.");
            }
        }
        SetStatus("Signing into your account");
        SetStatus("Address: " + address);
        try { await ReadBalance().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning("Wallet balance read failed: " + e.Message); }
        isWalletLoggedIn = true;
        if (!zq_DataBase.IsUserLogged) SettingsStore.SetString(GuestWalletKey, address);
        SignInCallBack(key);
    }

    public void SignInCallBack(string key)
    {
        wallet_958 = new Nethereum.Web3.Web3(new Account(key, chains_list.chain_id), chains_list.rpc);
        wallet_958.TransactionManager.UseLegacyAsDefault = true;
        wallet_958.TransactionReceiptPolling.SetPollingRetryIntervalInMilliseconds(WalletPow.ReceiptPollMilliseconds);
        SC_mintNFT = wallet_958.Eth.GetContract(SC_Seventh_Contract.ABI, chains_list.gameContract);
        _ = SendFuel();
        if (zq_DataBase.Instance is { } holder)
        {
            int logins = ++holder.LocalUser.NumOfWalletLogin;
            OberinManager.Instance?.SendLevelAchievedEvent("NumOfWalletLogin", logins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>After sign-in: top up when low, then whitelisting and the game start.</summary>
    public Task SendFuel() => RunOperation(async () =>
    {
        if (currentGasBalance < LowBalanceThreshold) await TopUp().ConfigureAwait(false);
        await GrantRole().ConfigureAwait(false);
    });

    /// <summary>One kill of the local player: recorded on chain, unless the wallet is low (then it is topped up instead).</summary>
    public void InvokeRecordKill()
    {
        if (!isWalletLoggedIn || isCryptoSending) return;
        _ = RunOperation(async () =>
        {
            if (currentGasBalance < LowBalanceThreshold)
            {
                await TopUp().ConfigureAwait(false);
                await GrantRole().ConfigureAwait(false);
            }
            else await RecordKill().ConfigureAwait(false);
        });
    }

    /// <summary>The busy flag for one operation: set while it runs, cleared after the balance read that follows, whatever failed.</summary>
    async Task RunOperation(Func<Task> operation)
    {
        if (isCryptoSending) return;
        isCryptoSending = true;
        try
        {
            await operation().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error("Wallet operation failed: " + e.Message);
        }
        finally
        {
            TurnOFFCryptoBool();
            await CheckFuelBalance().ConfigureAwait(false);
        }
    }

    /// <summary>The balance read that ends every operation, then the wallet is free again; a failed read is only logged.</summary>
    public async Task CheckFuelBalance()
    {
        try { await ReadBalance().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning("Wallet balance read failed: " + e.Message); }
        isCryptoSending = false;
    }

    async Task TopUp()
    {
        Show_Panel_sFuelLoading();
        var receipt = await Queued(() => new WalletPow(userWalletAccount!, chains_list, miner!).Send(WalletAddress)).ConfigureAwait(false);
        Log.Info("Fuel received in block " + receipt.BlockHash);
        await ReadBalance().ConfigureAwait(false);
    }

    /// <summary>The backend whitelists the wallet with the contract's key; a refusal skips the game start.</summary>
    public async Task GrantRole()
    {
        if (zq_DataBase.Instance is not { } holder) throw new InvalidOperationException("No account to whitelist the wallet for.");
        string? hash = await MainThreadWork.FromCallback<string?>(done => holder.WhitelistWallet(WalletAddress, done)).ConfigureAwait(false);
        if (hash is null) throw new InvalidOperationException("The wallet was not whitelisted.");
        Log.Info("Wallet whitelisted: " + hash);
        isWalletCreationMode = false;
        await StartGameEvent().ConfigureAwait(false);
    }

    public async Task StartGameEvent() => Log.Info("Game started on chain: " + await SendContractCall("startGame", WalletAddress).ConfigureAwait(false));

    public async Task RecordKill()
    {
        string walletId = zq_DataBase.Instance?.LocalUser.walletid is { Length: > 0 } id ? id : WalletAddress;
        Log.Info("Kill recorded on chain: " + await SendContractCall("recordKill", walletId).ConfigureAwait(false));
    }

    public void TurnOFFCryptoBool()
    {
        CancelInvoke(nameof(TurnOffNoftifier));
        Invoke(nameof(TurnOffNoftifier), 2f);
    }

    /// <summary>A legacy call of the game contract from the wallet, gas 0x10000; the hash once it is mined.</summary>
    async Task<string> SendContractCall(string function, string argument)
    {
        var contract = SC_mintNFT ?? throw new InvalidOperationException("No wallet is loaded.");
        string from = WalletAddress;
        var receipt = await Queued(async () =>
        {
            using var timeout = new CancellationTokenSource(WalletPow.ReceiptTimeout);
            return await contract.GetFunction(function).SendTransactionAndWaitForReceiptAsync(from, new HexBigInteger(CallGas), null, null, timeout.Token, argument).ConfigureAwait(false);
        }).ConfigureAwait(false);
        if (receipt.Status?.Value != 1) throw new InvalidOperationException(function + " was reverted (transaction " + receipt.TransactionHash + ").");
        return receipt.TransactionHash;
    }

    /// <summary>The wallet's balance in whole coins, read from the chain.</summary>
    async Task ReadBalance()
    {
        if (userWalletAccount is null) return;
        var web3 = new Nethereum.Web3.Web3(chains_list.rpc);
        var wei = await MainThreadWork.Await(web3.Eth.GetBalance.SendRequestAsync(WalletAddress, BlockParameter.CreateLatest())).ConfigureAwait(false);
        currentGasBalance = (float)((double)wei.Value / 1e18);
    }

    /// <summary>Runs one of the wallet's transactions after the ones before it; answers on the main thread.</summary>
    async Task<T> Queued<T>(Func<Task<T>> send)
    {
        await MainThreadWork.Await(sendQueue.WaitAsync().ContinueWith(_ => true)).ConfigureAwait(false);
        try
        {
            return await MainThreadWork.Await(send()).ConfigureAwait(false);
        }
        finally
        {
            sendQueue.Release();
        }
    }
}
