using System.Text.Json;
using Engine;

public sealed partial class zq_DataBase
{
    static readonly JsonSerializerOptions GuestJson = new() { IncludeFields = true };

    /// <summary>
    /// Writes the guest's record to the settings store. A signed-in account's record is never written there:
    /// its balances are the backend's, and a guest must not start with them.
    /// </summary>
    public void SaveGameDataToLocal()
    {
        if (IsUserLogged) return;
        SettingsStore.SetString(GameData.GuestRecordKey, JsonSerializer.Serialize(LocalUser, GuestJson));
    }

    /// <summary>The guest's record from the settings store; a new one (20 of coin 1) when none is stored or it cannot be read.</summary>
    public void LoadGameDataFromLocal()
    {
        if (SettingsStore.HasKey(GameData.GuestRecordKey))
        {
            try
            {
                if (JsonSerializer.Deserialize<LoginUserInfo>(SettingsStore.GetString(GameData.GuestRecordKey), GuestJson) is { } stored)
                {
                    LocalUser = stored;
                    return;
                }
            }
            catch (JsonException e) { Log.Warning("The guest record could not be read (" + e.Message + "); starting a new one"); }
        }
        LocalUser = new LoginUserInfo { Coins = [0, 20], ShopData = new zq_ShopUserData() };
    }
}
