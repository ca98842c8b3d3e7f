/*
 * Tracks the enabled toggles that joined it and, when one reports itself on, switches the rest off
 * through their own isOn setter, so their listeners run too.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff;

    internal void Register(Toggle t)
    {
        // The group setter and OnEnable may both register the same toggle, so a duplicate is
        // ignored.
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].isOn)
            {
                bool keep = allowSwitchOff;
                allowSwitchOff = true; // let the others switch off even in a one-on group
                try { toggles[i].isOn = false; }
                finally { allowSwitchOff = keep; }
            }
    }

    internal bool IsOnlyOneOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != t && toggles[i].isOn) return false;
        return t.isOn;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        // Listeners run during each switch-off and may add or remove toggles, so the loop walks a
        // copy. With the rule lifted, even the last one goes off.
        try { foreach (var t in toggles.ToArray()) t.isOn = false; }
        finally { allowSwitchOff = keep; }
    }
}
