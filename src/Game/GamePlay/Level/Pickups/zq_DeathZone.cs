using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Internal;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Out of bounds: the local player (or a car it sits in) inside it dies at once, or after a countdown shown on
/// the HUD unless it leaves first. The count stops at the local player's death and spawn, so it never follows a
/// respawned player; a kill the player's health refuses (spawn protection) is tried again every second.
/// </summary>
public sealed class zq_DeathZone : zq_Behaviour, ITriggerHandler
{
    public const string DefaultMessage = "you're in a zone prohibited \n returns to the playing area or die at \n";
    public const string VehicleTag = "Metal";

    public bool instaKill;
    public int countDown = 5;
    public string CustomMessage = DefaultMessage;
    public bool mOn;
    public GameObject? m_killZoneUI;
    public int CountDown;
    public Collider? m_Collider;

    zq_PlayerHealthManagerBase? victim;
    [NonCloned] Action? onLocalLifeChange;

    protected override void Awake()
    {
        base.Awake();
        CountDown = countDown;
        m_Collider ??= GetComponent<Collider>();
        if (m_Collider is null) Log.Warning("Kill Zone object doesn't have a collider attached!");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onLocalLifeChange ??= StopCountDown;
        zq_EventHandler.onLocalPlayerDeath.Add(onLocalLifeChange);
        zq_EventHandler.onLocalPlayerSpawn.Add(onLocalLifeChange);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerDeath.Remove(onLocalLifeChange);
        zq_EventHandler.onLocalPlayerSpawn.Remove(onLocalLifeChange);
        StopCountDown();
    }

    GameObject? Panel => m_killZoneUI ??= zq_UIReferences.Instance?.PlayerUI?.KillZoneUI;

    public void OnTriggerEnter(Collider other)
    {
        if (other.isLocalPlayerCollider()) DoPlayerDamage(other.transform);
        else if (other.CompareTag(VehicleTag)) DoPlayerDamage(other.attachedRigidbody ? other.attachedRigidbody!.transform : other.transform);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.isLocalPlayerCollider() || (other.CompareTag(VehicleTag) && victim && victim!.transform.IsChildOf(other.transform.root))) StopCountDown();
    }

    /// <summary>Starts on the local player found under <paramref name="root"/> (itself, or a car it sits in).</summary>
    public void DoPlayerDamage(Transform root)
    {
        if (mOn) return;
        var health = LocalHealthUnder(root);
        if (health is null || health.GetHealth() < 1 || health.IsDeath()) return;
        victim = health;
        mOn = true;
        if (instaKill)
        {
            CountDown = 0;
            victim.Suicide();
        }
        else
        {
            CountDown = countDown;
            ShowPanel();
        }
        // Also checks once a second that the kill took, and tries again when the player's health refused it.
        InvokeRepeating(nameof(DoCountDown), 1f, 1f);
    }

    static zq_PlayerHealthManagerBase? LocalHealthUnder(Transform root)
    {
        if (root.GetComponentInParent<zq_PlayerHealthManagerBase>() is { isMine: true } own) return own;
        foreach (var health in root.GetComponentsInChildren<zq_PlayerHealthManagerBase>(true))
            if (health.isMine) return health;
        return null;
    }

    void DoCountDown()
    {
        if (victim is null || !victim || victim.IsDeath())
        {
            StopCountDown();
            return;
        }
        if (CountDown > 0)
        {
            CountDown--;
            ShowPanel();
        }
        if (CountDown <= 0) victim.Suicide();
    }

    void ShowPanel()
    {
        if (instaKill || Panel is not { } panel) return;
        panel.SetActive(true);
        if (panel.GetComponent<Text>() is { } text) text.text = PanelText();
    }

    public string PanelText()
    {
        string format = string.IsNullOrEmpty(CustomMessage) ? zq_GameTexts.KillZoneMessage : CustomMessage;
        try { return string.Format(CultureInfo.InvariantCulture, format, CountDown); }
        catch (FormatException) { return format; } // a map's own message with stray braces shows as written
    }

    void StopCountDown()
    {
        CancelInvoke(nameof(DoCountDown));
        CountDown = countDown;
        if (mOn) Panel?.SetActive(false);
        mOn = false;
        victim = null;
    }
}
