using Engine;

public sealed partial class zq_LoginWoxDataBase
{
    /// <summary>The settings-store key of the remember-me record.</summary>
    public static string GetRememberMeKey() => Application.productName + ".login.remember";

    /// <summary>The remembered text, kept ciphered on this device; the empty text when none is stored.</summary>
    public string RememberCredentials
    {
        get => zq_DataBaseUtils.Decrypt(SettingsStore.GetString(GetRememberMeKey()));
        set => SettingsStore.SetString(GetRememberMeKey(), zq_DataBaseUtils.Encrypt(value ?? ""));
    }

    public void DeleteRememberCredentials() => SettingsStore.DeleteKey(GetRememberMeKey());

    /// <summary>Forgets the remembered sign-in, empties the account record and opens the login scene.</summary>
    public static void SignOut()
    {
        SettingsStore.DeleteKey(GetRememberMeKey());
        if (zq_DataBase.Instance is { } holder) holder.LocalUser = new LoginUserInfo();
        zq_PavixUtility.OpenLoginScene();
    }
}
