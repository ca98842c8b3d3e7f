using Engine;

public sealed partial class zq_DataBase
{
    /// <summary>
    /// Sends a batch of column changes; the callback says whether the backend took the request at all. A batch of
    /// match totals names its match, so the backend counts it once.
    /// </summary>
    public void UpdateUserData(PavixUpdateFields? fields, Action<bool>? callback, string? matchId = null) =>
        PostUpdate(fields, matchId, callback is null ? null : result => callback(!result.isError));

    /// <summary>A batch whose callback is true only when the backend stored it (a "success" answer).</summary>
    public void SaveUserData(PavixUpdateFields fields, Action<bool> saved) =>
        PostUpdate(fields, null, result => saved(!result.isError && result.resultState == PavixResult.Status.Success), () => saved(false));

    void PostUpdate(PavixUpdateFields? fields, string? matchId, Action<PavixResult>? callback, Action? notSent = null)
    {
        if (LocalUser is null || !isLogged || isGuest)
        {
            Log.Warning("To save data user have to be log-in.");
            notSent?.Invoke();
            return;
        }
        if (fields is null) return;
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(LocalUser.LoginName));
        zq_DataBaseUtils.AddSecureField(form, "name", LocalUser.LoginName);
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_UPDATE_ASSOC_VALUES);
        fields.AddToWebForm(form);
        if (matchId != null) zq_DataBaseUtils.AddSecureField(form, "match", matchId);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                callback?.Invoke(result);
                return;
            }
            if (FullLogs) result.Print();
            if (result.resultState == PavixResult.Status.Fail)
                Log.Info("Update user data fail, that could be caused to the data sent were the same that the one already saved.");
            else if (result.resultState == PavixResult.Status.Success) FireUpdateData();
            callback?.Invoke(result);
        });
    }

    /// <summary>
    /// Asks the backend to whitelist the account's saved wallet on the game contract (the backend holds the
    /// contract's key). The callback gets the transaction hash, or null when it was refused or could not be sent.
    /// </summary>
    public void WhitelistWallet(string address, Action<string?> done)
    {
        if (LocalUser is null || !IsUserLogged)
        {
            Log.Warning("To save data user have to be log-in.");
            done(null);
            return;
        }
        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "type", 1);
        zq_DataBaseUtils.AddSecureField(form, "address", address);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Wallet), form, result =>
        {
            // The result's text is what follows the "success" word: "|{hash}".
            if (result.isError || result.resultState != PavixResult.Status.Success || !result.Text.StartsWith('|'))
            {
                Log.Warning("The wallet could not be whitelisted: " + (result.isError ? result.ErrorText : result.Text));
                done(null);
                return;
            }
            done(result.Text[1..]);
        });
    }

    /// <summary>Saves one raw column; long JSON values go plain (forceClearData). The callback runs whatever the answer.</summary>
    public void SaveValue(string key, string value, Action? callback, bool forceClearData = false)
    {
        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_UPDATE_VALUE);
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "key", key);
        if (forceClearData) form.AddField("data", value);
        else zq_DataBaseUtils.AddSecureField(form, "data", value);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            if (result.isError) result.PrintError();
            else if (result.resultState != PavixResult.Status.Success) result.Print();
            else Log.Info(key + " value saved!");
            callback?.Invoke();
        });
    }

    public void SaveUserMetaData(Action? callback)
    {
        if (LocalUser.metaDataUnreadable)
        {
            // Saving now would replace the stored metadata with an empty one.
            Log.Error("The account's metadata could not be read at sign-in, so it is not saved over.");
            callback?.Invoke();
            return;
        }
        SaveValue("meta", (LocalUser.metaData ??= new zq_UserMetaData()).ToString(), callback, true);
    }

    /// <summary>
    /// Whether an account has that value in that column; when the backend could not be asked (or refused the
    /// look-up), only <paramref name="onFailure"/> hears of it, with the HTTP status (0 without an answer).
    /// </summary>
    public static void CheckIfUserExist(Behaviour owner, string column, string value, Action<bool> callback, Action<int>? onFailure = null)
    {
        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_CHECK_IF_USER_EXIST);
        zq_DataBaseUtils.AddSecureField(form, "key", column);
        zq_DataBaseUtils.AddSecureField(form, "values", value);
        new zq_PavixWebRequest(owner).POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            if (!result.isError) callback(result.resultState == PavixResult.Status.Success);
            else if (result.HTTPCode == 409) callback(false);
            else
            {
                result.PrintError();
                onFailure?.Invoke(result.HTTPCode);
            }
        });
    }

    /// <summary>Deletes the signed-in account; any other id is refused here, without a request.</summary>
    public static void DeleteAccount(int userId, string loginName, Action<bool> callback)
    {
        if (Instance is not { } holder) return;
        if (!IsUserLogged)
        {
            Log.Warning("User doesn't have an account");
            callback(false);
            return;
        }
        if (userId != holder.LocalUser.ID)
        {
            Log.Warning("Deleting other users accounts is not allowed from here.");
            callback(false);
            return;
        }
        var form = CreateForm(FormHashParm.ID, true);
        zq_DataBaseUtils.AddSecureField(form, "id", userId);
        zq_DataBaseUtils.AddSecureField(form, "data", loginName);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_DELETE_ACCOUNT);
        holder.WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Account), form, result =>
        {
            if (result.isError)
            {
                callback(false);
                result.PrintError();
                if (result.HTTPCode == 405) Log.Warning("Account parameters doesn't match, players can only delete the account they are currently login.");
            }
            else if (result.HTTPCode == 202) callback(true);
            else
            {
                Log.Warning("Unexpected response: " + result.Text);
                callback(false);
            }
        });
    }

    /// <summary>Changes an account's role through the Admin script; no answer when the request failed.</summary>
    public static void SetUserRole(int userId, PavixAccountRoleRef role, Action<bool> callback)
    {
        if (Instance is not { } holder) return;
        var form = CreateForm(FormHashParm.None, true);
        var id = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        zq_DataBaseUtils.AddSecureField(form, "name", id);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ADMIN_CHANGE_USER_STATUS_BY_ID);
        zq_DataBaseUtils.AddSecureField(form, "data", role.RoleId);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(id));
        holder.WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
        {
            if (result.isError) result.PrintError();
            else callback(result.resultState == PavixResult.Status.Success);
        });
    }

    /// <summary>The periodic ban check of a signed-in account: a 202 answer sends the player to the login scene.</summary>
    void BanComprobation()
    {
        // A bare form: the check only reads.
        var form = new WebForm();
        form.AddField("typ", DBCommands.BANLIST_EXIST_IP_OR_NAME);
        form.AddField("name", LocalUser.LoginName);
        form.AddField("ip", LocalUser.IP);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.BanList), form, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                CancelInvoke(nameof(BanComprobation));
            }
            else if (result.HTTPCode == 202)
            {
                Log.Info("You're banned");
                zq_PavixUtility.OpenLoginScene();
            }
        });
    }
}
