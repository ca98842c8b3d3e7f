using Engine;

/// <summary>Base of the components that send backend requests: the settings, the account holder, forms, a runner.</summary>
public abstract class zq_LoginWoxBase : Behaviour
{
    zq_PavixWebRequest? webRequest;

    public zq_LoginWoxDataBase? PavixSettings => zq_LoginWoxDataBase.Instance;

    public zq_DataBase? DataBase => zq_DataBase.Instance;

    /// <summary>This component's request runner; its requests die with it.</summary>
    public zq_PavixWebRequest WebRequest => webRequest ??= new zq_PavixWebRequest(this);

    public static string GetURL(zq_LoginWoxDataBase.URLType type) => zq_LoginWoxDataBase.GetURL(type);

    public static WebForm CreateForm(bool addBasicHash, bool addSID) => zq_DataBaseUtils.CreateWWWForm(addBasicHash, addSID);

    public static WebForm CreateForm(FormHashParm identity, bool addSID) => zq_DataBaseUtils.CreateWWWForm(identity, addSID);

    public static Dictionary<string, string> CreateHeaderContainer() => new();

    public static PavixUpdateFields NewUpdateFields() => new();

    public static string MD5Hash(string text) => zq_DataBaseUtils.Md5Sum(text);
}
