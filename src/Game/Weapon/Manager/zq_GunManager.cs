using System.Collections;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The local player's weapons: every first-person weapon of the template (<see cref="AllGuns"/>) and the four
/// equipped slots (0 primary, 1 secondary, 2 lethal, 3 perks) filled at spawn from the saved class's loadout.
/// It switches slots (keys, next and previous, touch), times the switch, runs the quick knife and grenade,
/// blocks and releases the weapons, and takes weapons picked up from the ground (zq_GunManager.PickUp.cs).
/// Quick actions and blocking live in zq_GunManager.QuickAndBlock.cs.
/// </summary>
public sealed partial class zq_GunManager : zq_GunManagerBase
{
    public const int SlotCount = 4;

    public List<zq_Gun> AllGuns = new();
    public List<zq_Gun?> PlayerEquip = new();
    public zq_PlayerClassLoadout? m_AssaultClass, m_EngineerClass, m_ReconClass, m_SupportClass;
    /// <summary>Take the slots from the class manager's edited loadout of the saved class instead of the four above.</summary>
    public bool LoadoutFromClassManager;
    public int currentWeaponIndex;
    /// <summary>Seconds between putting a weapon away and drawing the next (<see cref="ChangeWeaponStyle.HideAndDraw"/>).</summary>
    public float SwichTime = 1f;
    public float PickUpTime = 2.5f;
    public ChangeWeaponStyle changeWeaponStyle = ChangeWeaponStyle.HideAndDraw;
    public AudioClip? SwitchFireAudioClip;
    public zq_Gun? CurrentGun;
    public bool CanSwich = true;
    public AutoChangeOnPickup EquipPickUpMode = AutoChangeOnPickup.OnlyOnEmptySlots;
    /// <summary>The slot a quick action (or the last grenade) returns to.</summary>
    public int PreviousGun;
    public bool isFastFire;
    public AudioSource? ASource;

    [NonCloned] AudioSource? fireAudioSource;
    [NonCloned] IGunPlayer? player;
    [NonCloned] PickUpWeapon? pickUpHandler;
    [NonCloned] Action? matchStartHandler, settingsHandler;
    // Made on first use: a copy of the template starts without it.
    [NonCloned] List<int>? loadoutIds;

    IGunPlayer? Player => player is Component { IsAlive: true } ? player : player = GetComponentInParent<IGunPlayer>(true);

    static bool ChatOpen => zq_GameData.Instance is { isChating: true };

    // Creation --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        ASource = GetComponent<AudioSource>();
        SetupLoadout();
    }

    /// <summary>Fills the slots from the loadout of the saved class ("{0}.playerclass") and initialises each weapon.</summary>
    public void SetupLoadout()
    {
        if (LoadoutFromClassManager)
        {
            if (zq_ClassManager.Instance.SetUpClasses(this)) InitializeEquipped();
            return;
        }
        var playerClass = zq_Extensions.GetSavePlayerClass(PlayerClass.Assault);
        var loadout = playerClass switch
        {
            PlayerClass.Assault => m_AssaultClass,
            PlayerClass.Recon => m_ReconClass,
            PlayerClass.Support => m_SupportClass,
            PlayerClass.Engineer => m_EngineerClass,
            _ => null,
        };
        if (loadout is null)
        {
            Log.Error("Player Class Loadout has not been assigned for the class " + playerClass);
            return;
        }
        AddWeaponToSlot(0, GetGunOnListById(loadout.Primary), true);
        AddWeaponToSlot(1, GetGunOnListById(loadout.Secondary), true);
        AddWeaponToSlot(2, GetGunOnListById(loadout.Letal), true);
        AddWeaponToSlot(3, GetGunOnListById(loadout.Perks), true);
        InitializeEquipped();
    }

    void InitializeEquipped()
    {
        foreach (var gun in PlayerEquip)
            if (gun) gun!.Initialized();
    }

    public zq_Gun? GetGunOnListById(int id)
    {
        foreach (var gun in AllGuns)
            if (gun && gun.GunID == id) return gun;
        Log.Error(string.Format("The FPWeapon: {0} has not been integrated in this player prefab '{1}'", id,
            zq_GameManager.Instance?.LastInstancedPlayerPrefabName ?? ""));
        return null;
    }

    public void AddWeaponToSlot(int slot, zq_Gun? gun, bool expand)
    {
        PlayerEquip ??= new List<zq_Gun?>();
        if (slot < 0) return;
        if (slot >= PlayerEquip.Count)
        {
            if (!expand)
            {
                Log.Warning(string.Format("Weapon slot {0} has not been preassigned.", slot));
                return;
            }
            while (PlayerEquip.Count <= slot) PlayerEquip.Add(null);
        }
        PlayerEquip[slot] = gun;
    }

    protected override void Start()
    {
        foreach (var gun in PlayerEquip)
            if (gun) gun!.Setup(true);
        foreach (var gun in AllGuns)
            if (gun) gun.gameObject.SetActive(false);
        zq_WeaponLoadoutUIBase.Instance?.SetLoadout(LoadoutIds());
        EquipPickUpMode = zq_GameData.Instance?.switchToPickupWeapon ?? AutoChangeOnPickup.OnlyOnEmptySlots;

        var first = SlotGun(currentWeaponIndex);
        TakeWeapon(first, false);
        zq_EventHandler.ChangeWeaponEvent(first ? first!.GunID : -1);

        if (zq_GameManager.Instance is { GameMatchState: MatchState.Waiting, FirstSpawnDone: false }) BlockAllWeapons();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        pickUpHandler ??= PickUpGun;
        matchStartHandler ??= OnMatchStart;
        settingsHandler ??= OnGameSettingsChanged;
        zq_EventHandler.onPickUpGun += pickUpHandler;
        zq_EventHandler.onMatchStart += matchStartHandler;
        zq_EventHandler.onGameSettingsChange += settingsHandler;
        // A player spawned into a running round (every respawn) came after the match-start event.
        if (zq_MatchTimeManagerBase.HaveTimeStarted) isGameStarted = true;
    }

    protected override void OnDisable()
    {
        if (pickUpHandler != null) zq_EventHandler.onPickUpGun -= pickUpHandler;
        if (matchStartHandler != null) zq_EventHandler.onMatchStart -= matchStartHandler;
        if (settingsHandler != null) zq_EventHandler.onGameSettingsChange -= settingsHandler;
        base.OnDisable();
    }

    public void OnMatchStart() => isGameStarted = true;

    public void OnGameSettingsChanged()
    {
        if (zq_GameData.Instance?.RuntimeSettings is not { } profile || !profile.HasSettingDefinedFor("Weapon FOV")) return;
        float fov = profile.GetSettingOf<float>("Weapon FOV");
        foreach (var gun in PlayerEquip)
            if (gun) gun!.SetDefaultWeaponCameraFOV(fov);
    }

    // Each frame ---------------------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        if (zq_RoomMenu.Instance is { isCursorLocked: false }) return;
        InputUpdate();
        CurrentGun = SlotGun(currentWeaponIndex);
    }

    void InputUpdate()
    {
        if (!CanSwich || ChatOpen) return;
        for (int i = 1; i <= SlotCount; i++)
        {
            if (!zq_GameInput.WeaponSlot(i, GameInputType.Down)) continue;
            ChangeCurrentWeaponTo(i - 1);
            break;
        }
        if (zq_GameInput.QuickMelee(GameInputType.Down)) TryQuickMelee();
        if (zq_GameInput.QuickNade(GameInputType.Down)) TryQuickGrenade();
        if (PlayerEquip.Count == 0) return;
        if (zq_GameInput.GetInputManager("NextWeapon", GameInputType.Down)) SwitchNext();
        else if (zq_GameInput.GetInputManager("PreviousWeapon", GameInputType.Down)) SwitchPrevious();
    }

    /// <summary>The next slot that holds a weapon which can be drawn, wrapping; answers the current slot afterwards.</summary>
    public int SwitchNext() => SwitchBy(1);

    /// <summary>The previous slot that holds a weapon which can be drawn, wrapping; answers the current slot afterwards.</summary>
    public int SwitchPrevious() => SwitchBy(-1);

    int SwitchBy(int direction)
    {
        int count = PlayerEquip.Count;
        // Empty slots are stepped over, so one press always reaches the next weapon.
        for (int n = 1; n < count; n++)
        {
            int slot = ((currentWeaponIndex + direction * n) % count + count) % count;
            if (SlotGun(slot) is { } gun && gun.CanBeTaken())
            {
                ChangeCurrentWeaponTo(slot);
                break;
            }
        }
        return currentWeaponIndex;
    }

    // Switching ----------------------------------------------------------------------------------------------

    public void ChangeCurrentWeaponTo(int slot)
    {
        if (slot == currentWeaponIndex || !CanSwich || ChatOpen) return;
        if (SlotGun(slot) is not { } gun || !gun.CanBeTaken()) return;
        PreviousGun = currentWeaponIndex;
        int from = currentWeaponIndex;
        currentWeaponIndex = slot;
        StartCoroutine(SwitchSequence(from, slot));
    }

    IEnumerator SwitchSequence(int from, int to)
    {
        CanSwich = false;
        zq_WeaponLoadoutUIBase.Instance?.SetEquippedSlot(to);
        var old = SlotGun(from);
        float putAway = old ? old!.DisableWeapon(false) : 0f;
        switch (changeWeaponStyle)
        {
            case ChangeWeaponStyle.HideAndDraw:
                PlayHead("SwichtGun");
                yield return new WaitForSeconds(SwichTime);
                break;
            case ChangeWeaponStyle.HideCompletelyAndThenDraw:
                PlayHead("SwichtGun");
                yield return new WaitForSeconds(putAway);
                break;
            default:
                if (old) old!.gameObject.SetActive(false);
                break;
        }
        HideActiveGuns();
        var gun = SlotGun(to);
        TakeWeapon(gun, true);
        if (gun) zq_EventHandler.ChangeWeaponEvent(gun!.GunID);
    }

    public void TakeWeapon(zq_Gun? gun, bool force)
    {
        if (!(CanSwich || force) || !gun) return;
        gun!.gameObject.SetActive(true);
        CanSwich = true;
    }

    /// <summary>Puts <c>AllGuns[index]</c> into the current slot through the switch sequence.</summary>
    public void ChangeTo(int index)
    {
        if (index < 0 || index >= AllGuns.Count || !AllGuns[index]) return;
        AddWeaponToSlot(currentWeaponIndex, AllGuns[index], true);
        StartCoroutine(SwitchSequence(currentWeaponIndex, currentWeaponIndex));
    }

    /// <summary>Shows <c>AllGuns[index]</c> at once in place of the current weapon.</summary>
    public void ChangeToInstant(int index)
    {
        if (index < 0 || index >= AllGuns.Count || !AllGuns[index]) return;
        var old = SlotGun(currentWeaponIndex);
        if (old) old!.gameObject.SetActive(false);
        AllGuns[index].gameObject.SetActive(true);
        zq_EventHandler.ChangeWeaponEvent(old ? old!.GunID : -1);
        AddWeaponToSlot(currentWeaponIndex, AllGuns[index], true);
    }

    // Shared services --------------------------------------------------------------------------------------

    public override void HeadAnimation(int state, float value = 0f)
    {
        if (!HeadAnimator || Player is { IsThirdPerson: true }) return;
        if (state is >= 0 and <= 2) HeadAnimator!.SetInteger("Reload", state);
        else if (state == 3) HeadAnimator!.Play("Insert", 0, 0f);
    }

    public override void PlaySound(int id)
    {
        if (id != 0 || ASource is null || SwitchFireAudioClip is null) return;
        ASource.clip = SwitchFireAudioClip;
        ASource.Play();
    }

    public override AudioSource GetFireAudioSource()
    {
        if (fireAudioSource is null || !fireAudioSource)
        {
            fireAudioSource = gameObject.AddComponent<AudioSource>();
            fireAudioSource.loop = false;
            fireAudioSource.playOnAwake = false;
        }
        return fireAudioSource;
    }

    public override zq_Gun? GetCurrentWeapon() => CurrentGun ? CurrentGun : SlotGun(currentWeaponIndex);

    public bool HasAWeaponActive()
    {
        foreach (var gun in PlayerEquip)
            if (gun && gun!.gameObject.activeSelf) return true;
        return false;
    }

    public void SetInfinityAmmoToAllEquippeds(bool on)
    {
        foreach (var gun in AllGuns)
            if (gun) gun.SetInifinityAmmo(on);
    }

    /// <summary>The weapon in a slot, null for an empty or missing slot.</summary>
    public zq_Gun? SlotGun(int slot) =>
        slot >= 0 && slot < PlayerEquip.Count && PlayerEquip[slot] is { } gun && gun ? gun : null;

    void HideActiveGuns()
    {
        foreach (var gun in AllGuns)
            if (gun && gun.gameObject.activeSelf) gun.gameObject.SetActive(false);
    }

    void PlayHead(string state)
    {
        if (HeadAnimator) HeadAnimator!.Play(state, 0, 0f);
    }

    IReadOnlyList<int> LoadoutIds()
    {
        var ids = loadoutIds ??= new List<int>();
        ids.Clear();
        foreach (var gun in PlayerEquip) ids.Add(gun ? gun!.GunID : -1);
        return ids;
    }
}
