/*
 * Fills a drop-down with the names of PlayerClass and shows the stored class when it wakes; each
 * later pick is saved first and then announced through zq_EventHandler.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>A menu drop-down of the four classes (in their enum order) that saves the class preference.</summary>
public sealed class zq_LoadoutDropdown : Behaviour
{
    public Dropdown? dropdown;

    [NonCloned] Action<int>? changed;

    protected override void Awake()
    {
        dropdown ??= GetComponent<Dropdown>();
        if (dropdown is null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(Enum.GetNames<PlayerClass>().ToList());
        // The enum value doubles as the option index, which holds only while PlayerClass counts up
        // from 0 without gaps.
        dropdown.SetValueWithoutNotify((int)zq_Extensions.GetSavePlayerClass(PlayerClass.Assault));
        changed ??= OnChanged;
        dropdown.onValueChanged.AddListener(changed);
    }

    public void OnChanged(int value)
    {
        if (!Enum.IsDefined((PlayerClass)value)) return;
        zq_Extensions.SavePlayerClass((PlayerClass)value);
        zq_EventHandler.DispatchPlayerClassChange((PlayerClass)value);
    }
}
