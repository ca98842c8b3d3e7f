using Engine;

public sealed partial class zq_LoginWoxDataBase
{
    /// <summary>The backend's server scripts.</summary>
    public enum URLType
    {
        Login = 0,
        Register = 1,
        DataBase = 2,
        Ranking = 3,
        Account = 4,
        Init = 5,
        BanList = 6,
        Support = 7,
        Creator = 8,
        Clans = 9,
        Shop = 10,
        Admin = 11,
        Security = 12,
        OAuth = 13,
        Wallet = 14,
    }

    /// <summary>The script's URL: the host path (given a trailing "/", kept for the session) and "{name}.php".</summary>
    public string GetUrl(URLType type)
    {
        if (!PhpHostPath.EndsWith('/')) PhpHostPath += "/";
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}.php", PhpHostPath, ScriptName(type));
        if (!Uri.IsWellFormedUriString(url, UriKind.Absolute))
            Log.Info("URL is not well formed, please check if your php script have the same name and have assign the host path.");
        return url;
    }

    /// <summary>The script's URL from the loaded asset; the empty text when there is none.</summary>
    public static string GetURL(URLType type)
    {
        if (Instance is { } settings) return settings.GetUrl(type);
        Log.Error($"The account settings '{AssetName}' are missing; no backend address is known.");
        return "";
    }

    /// <summary>The host path with a trailing "/", without changing the asset.</summary>
    public string GetPhpFolder() => PhpHostPath.EndsWith('/') ? PhpHostPath : PhpHostPath + "/";

    public string ScriptName(URLType type) => type switch
    {
        URLType.Login => LoginPhp,
        URLType.Register => RegisterPhp,
        URLType.DataBase => DataBasePhp,
        URLType.Ranking => RankingPhp,
        URLType.Account => AccountPhp,
        URLType.Init => InitPhp,
        URLType.BanList => BanListPhp,
        URLType.Support => SupportPhp,
        URLType.Creator => DataBaseCreator,
        URLType.Clans => ClanPhp,
        URLType.Shop => ShopPhp,
        URLType.Admin => AdminPhp,
        URLType.Security => SecurityPhp,
        URLType.OAuth => OAuthPhp,
        URLType.Wallet => WalletPhp,
        _ => "None",
    };
}
