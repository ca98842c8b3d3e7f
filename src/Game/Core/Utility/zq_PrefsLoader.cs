using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>Keeps a toggle's state in the settings store under "company.product.key".</summary>
public sealed class zq_PrefsLoader : Behaviour
{
    public enum PrefsType { Toogle = 0, Text = 1 }

    public string PrefsKey = "";
    public PrefsType m_Type = PrefsType.Toogle;
    public bool DefaultBool = true;

    /// <summary>How the stored value reaches the toggle on the same object; the UI toolkit sets this.</summary>
    public static Action<GameObject, bool>? ApplyToToggle;

    public string StoreKey =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Application.companyName, Application.productName, PrefsKey);

    /// <summary>The stored state (the default when nothing was stored).</summary>
    public bool StoredValue => SettingsStore.GetInt(StoreKey, DefaultBool ? 1 : 0) == 1;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(PrefsKey) || m_Type != PrefsType.Toogle) return;
        ApplyToToggle?.Invoke(gameObject, StoredValue);
    }

    public void Set(bool value) => SettingsStore.SetInt(StoreKey, value ? 1 : 0);
}
