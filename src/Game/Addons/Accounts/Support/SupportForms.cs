using Engine;

/// <summary>The Support script's form: the signed-in account's nick with its hash, the session and the operation.</summary>
public static class SupportForms
{
    public static WebForm Create(int type)
    {
        var form = zq_DataBaseUtils.CreateWWWForm(FormHashParm.None, true);
        string nick = zq_DataBase.IsUserLogged ? zq_DataBase.LocalLoggedUser.NickName : "";
        form.AddField("name", nick);
        form.AddField("hash", zq_DataBaseUtils.CreateSecretHash(nick));
        form.AddField("type", type);
        return form;
    }

    public static string Url => zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Support);
}
