using Engine;
using Engine.UI;
using Nethereum.Contracts;
using Nethereum.Web3.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// Every account's wallet on the game's chain: creates or loads it from the lobby, keeps its gas topped up from
/// the faucet, has it whitelisted and starts a game, then records each local kill on chain while nothing else is
/// running. Kept across scenes; the first instance stays. The window's panels live here, the chain steps in
/// OstrelManager.Chain.cs.
/// </summary>
public sealed partial class OstrelManager : Behaviour
{
    public const float LowBalanceThreshold = 4.11e-7f;
    public const string GuestWalletKey = "skalewalletaddress";
    public const string FirstOpenKey = "appfirstopen";

    static OstrelManager? instance;
    public static OstrelManager? Instance => instance is not null && instance ? instance : null;

    public Chains chains_list = Chains.Load();
    public Miner? miner;

    public float currentGasBalance;
    public bool isWalletLoggedIn;
    /// <summary>A chain operation is running; kills meanwhile are dropped.</summary>
    public bool isCryptoSending;
    public bool isWalletCreationMode;
    public bool isLoginClicked, userNameAlready;

    public GameObject? uiHolder, uiNFTNotifier;
    public Text? text_NFTNotifier, statusText, text_QOV;
    public GameObject? panel_SavedLogin, panel_Login, panel_SignUp, panel_Loading, panel_LoadingSFuel, panel_QovReward;

    /// <summary>The player's key with the chain's id: signs the faucet call and the player's contract calls.</summary>
    [NonCloned] Account? userWalletAccount;
    [NonCloned] Nethereum.Web3.Web3? wallet_958;
    [NonCloned] Contract? SC_mintNFT;
    /// <summary>The wallet's own transactions go one at a time, so two never take the same nonce.</summary>
    [NonCloned] readonly SemaphoreSlim sendQueue = new(1, 1);

    /// <summary>The wallet's address once loaded.</summary>
    public string WalletAddress => userWalletAccount?.Address ?? "";

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        SettingsStore.SetInt(FirstOpenKey, SettingsStore.HasKey(FirstOpenKey) ? 2 : 1);
        isWalletCreationMode = false;
        miner ??= GetComponent<Miner>() ?? gameObject.AddComponent<Miner>();
    }

    protected override void Start()
    {
        isCryptoSending = false;
        HideMe();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Window --------------------------------------------------------------------------------------------

    public void ShowMe()
    {
        if (!chains_list.IsDeployed)
        {
            Log.Warning("No chain is deployed for the wallet (the chain settings name no contracts).");
            return;
        }
        userNameAlready = false;
        uiHolder?.SetActive(true);
        if (isWalletLoggedIn) Show_SavedLoginPanel();
        else if (zq_DataBase.IsUserLogged)
        {
            if (!string.IsNullOrEmpty(zq_DataBase.Instance!.LocalUser.pkey))
            {
                _ = LoadAccount();
                HideMe();
            }
            else
            {
                isWalletCreationMode = true;
                _ = CreateWallet();
            }
        }
        else if (SettingsStore.HasKey(GuestWalletKey)) _ = LoadAccount();
        else Show_Panel_SignUp();
        uiNFTNotifier?.SetActive(false);
    }

    public void HideMe()
    {
        SetAllPanelsOFF();
        uiHolder?.SetActive(false);
        uiNFTNotifier?.SetActive(false);
    }

    /// <summary>Closes the window to the lobby's home, which must not open it again at once.</summary>
    public void GoToHome()
    {
        HideMe();
        zq_LobbyUI.Instance?.Home(openWallet: false);
    }

    public void Logout()
    {
        SettingsStore.DeleteKey(GuestWalletKey);
        isWalletLoggedIn = false;
        userWalletAccount = null;
        wallet_958 = null;
        SC_mintNFT = null;
        Show_LoginPanel();
    }

    public void Show_LoginPanel()
    {
        isLoginClicked = false;
        ShowOnly(panel_Login);
    }

    public void Show_SavedLoginPanel()
    {
        ShowOnly(panel_SavedLogin);
        SetStatus("Address: " + zq_DataBase.Instance?.LocalUser.walletid);
    }

    public void Show_Panel_SignUp()
    {
        isLoginClicked = false;
        ShowOnly(panel_SignUp);
    }

    public void Show_Panel_Loading() => ShowOnly(panel_Loading);

    public void Show_Panel_sFuelLoading() => ShowOnly(panel_LoadingSFuel);

    public void Show_Panel_QovReward()
    {
        uiHolder?.SetActive(true);
        ShowOnly(panel_QovReward);
        RewardQOV();
    }

    public void SetAllPanelsOFF()
    {
        foreach (var panel in new[] { panel_SavedLogin, panel_Login, panel_SignUp, panel_Loading, panel_LoadingSFuel, panel_QovReward })
            panel?.SetActive(false);
    }

    void ShowOnly(GameObject? panel)
    {
        SetAllPanelsOFF();
        panel?.SetActive(true);
    }

    void SetStatus(string text)
    {
        if (statusText) statusText!.text = text;
    }

    /// <summary>The one-time wallet reward: 50 to 99 of the third currency.</summary>
    public void RewardQOV()
    {
        CurrencyPanel.Instance?.ShowMe();
        int amount = GameRandom.Range(50, 100);
        zq_DataBase.Instance?.SaveNewCoins(amount, 2);
        if (text_QOV) text_QOV!.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CurrencyPanel.Instance?.CoinAnim(2, CurrencyPanel.Instance.transform);
        Invoke(nameof(HideMe), 10f);
    }

    void TurnOffNoftifier() => uiNFTNotifier?.SetActive(false);
}
