using Engine;
using Engine.UI;
using TARQ.InputManager;

namespace TARQ.Runtime.UI;

/// <summary>"Press E for pick up AK47": which weapon lies under the crosshair and which input takes it.</summary>
public sealed class zq_PickUpUI : zq_PickUpUIBase
{
    public const string InteractAction = "Interact";

    public GameObject? content;
    public Text? mainText;
    public Image? iconImg;
    public Text? keyText;
    public IHudGunPickUp? CacheGunPickUp;

    [NonCloned] Action? onDeath;

    protected override void OnEnable()
    {
        onDeath ??= Hide;
        zq_EventHandler.onLocalPlayerDeath += onDeath;
    }

    protected override void OnDisable() => zq_EventHandler.onLocalPlayerDeath -= onDeath;

    public override void OnOverWeapon(IHudGunPickUp? pickup)
    {
        if (pickup is null) return;
        var weapon = zq_GameData.Instance?.GetWeapon(pickup.GunID);
        string input = zq_InputData.Instance.GetButtonName(InteractAction);
        Show(new DisplayInformation(Line(zq_GameTexts.PickUpWeapon, weapon?.Name ?? "", input),
            weapon is null ? null : HudSprites.Get(weapon.GunIcon), input));
        CacheGunPickUp = pickup;
    }

    // The interaction ray tells this every few frames while the player looks at a weapon: the line is made
    // again only when what it says changed.
    [NonCloned] string? lineFormat, lineWeapon, lineInput, line;

    string Line(string format, string weapon, string input)
    {
        if (line is null || format != lineFormat || weapon != lineWeapon || input != lineInput)
            (line, lineFormat, lineWeapon, lineInput) = (HudText.Format(format, weapon, input), format, weapon, input);
        return line;
    }

    public override void Show(DisplayInformation info)
    {
        if (mainText) mainText!.text = info.Text;
        if (iconImg)
        {
            iconImg!.sprite = info.Icon;
            iconImg.gameObject.SetActive(info.Icon is not null);
        }
        if (keyText) keyText!.SetPlainText(zq_UtilityHelper.isMobile ? HudText.Upper(zq_GameTexts.Touch) : HudText.Upper(info.InputName));
        content?.SetActive(true);
    }

    public override void Hide() => content?.SetActive(false);

    /// <summary>The touch button.</summary>
    public void OnPickUpClicked()
    {
        if (CacheGunPickUp is { IsAvailable: true } pickup) pickup.PickUp();
    }
}
