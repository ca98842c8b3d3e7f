using System.Collections;
using System.Globalization;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.InputManager;

/// <summary>
/// The rebinding window of the settings' controls tab: a row per action of the active map, each slot waiting for
/// a key, button, trigger or d-pad when clicked. Taking an input another action uses asks first; while the
/// question is open the keys stay with it. Edits act at once on the working copy and are stored on Apply;
/// Revert, or closing the window with edits pending, throws them away.
/// </summary>
public sealed class zq_InputUI : Behaviour, IKeyBindingWindow
{
    public const string MissingMap = "Button Mapped has not been assigned in Input Manager.";

    public bool autoHideOnMobile = true;
    public GameObject? KeyBindingTemplate;
    public Transform? ListPanel;
    public zq_ConfirmationWindow? confirmationWindow;
    public GameObject? RevertButton, ApplyButton;
    bool m_isFetching;
    // The frame an Escape or Back cancelled a wait: that press must not also reach the pause key.
    int cancelFrame = -1;
    public bool initialized;
    public zq_InputBindingUI? currentFetchInput;
    public KeyCode[] keyCodeList = [];
    public ButtonData? pendingResetButton;
    public List<zq_InputBindingUI> cachedBindings = new();
    public PendingButton pendingButton = new();
    public string confirmMessage = "";
    /// <summary>The clash question is open.</summary>
    public bool isAsking;

    /// <summary>Told the number of rows after each build (the list's holder grows with them).</summary>
    public Action<int>? onRowsBuilt;

    /// <summary>Reaches the gamepad pointer; the pointer's own code plugs it in.</summary>
    public static Func<bool>? PointerExists { get; set; }
    public static Action? DestroyPointer { get; set; }

    protected override void Awake()
    {
        zq_GamePadPointerModule.Install();
        if (autoHideOnMobile && zq_UtilityHelper.isMobile) gameObject.SetActive(false);
    }

    protected override void Start()
    {
        keyCodeList = Enum.GetValues<KeyCode>().Distinct().OrderBy(k => (int)k).ToArray();
        KeyBindingTemplate?.SetActive(false);
        ShowApply(false);
        StartCoroutine(BuildWhenLoaded());
    }

    IEnumerator BuildWhenLoaded()
    {
        while (!zq_GameData.isDataCached) yield return null;
        if (initialized) yield break;
        InstanceKeys();
        initialized = true;
    }

    protected override void OnDisable()
    {
        if (isAsking) confirmationWindow?.Cancel();
        if (isFetchingKey) CancelFetch();
        if (ApplyButton is { activeSelf: true }) RevertChanges();
    }

    public bool isFetchingKey
    {
        get => m_isFetching;
        set
        {
            m_isFetching = value;
            UpdateFocus();
        }
    }

    // Waiting for a key or asking about a clash, the keys belong to this window: the pause key must not close the menu.
    void UpdateFocus()
    {
        bool holds = m_isFetching || isAsking || cancelFrame == Time.frameCount;
        zq_InputFocus.controlHoldsFocus = holds;
        if (zq_RoomMenu.Instance is { } menu && (holds || menu.CurrentControlFocus == ControlFocus.InputBinding))
            menu.CurrentControlFocus = holds ? ControlFocus.InputBinding : ControlFocus.None;
    }

    /// <summary>Starts waiting for the row's input; false while another wait or question is open.</summary>
    public bool ChangeKeyFor(zq_InputBindingUI row)
    {
        if (isFetchingKey || isAsking) return false;
        currentFetchInput = row;
        isFetchingKey = true;
        return true;
    }

    protected override void Update()
    {
        if (isFetchingKey) WaitForInput();
        else if (cancelFrame >= 0 && cancelFrame != Time.frameCount)
        {
            cancelFrame = -1;
            UpdateFocus();
        }
    }

    public void WaitForInput()
    {
        if (Input.anyKeyDown)
        {
            foreach (var key in keyCodeList)
            {
                if (key == KeyCode.None || !Input.GetKeyDown(key)) continue;
                if (key is KeyCode.Escape or KeyCode.JoystickButton6 or KeyCode.Joystick1Button6)
                {
                    cancelFrame = Time.frameCount;
                    CancelFetch();
                    return;
                }
                pendingButton = new PendingButton { Key = key, isAKey = true, isPrimary = currentFetchInput?.waitingFor != 2 };
                CheckClash();
                return;
            }
        }
        foreach (var axis in GamePadButtonsNames.TriggerAxis)
        {
            float value = Input.GetAxisRaw(axis);
            if (value == 0f) continue;
            // Triggers rest at 0 and count at 1; the d-pad counts at its direction.
            float at = GamePadButtonsNames.DirectionalAxisNames.ContainsKey(axis) ? Math.Sign(value) : 1f;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "detected: {0} value: {1}", axis, value));
            pendingButton = new PendingButton { Axis = axis, AxisValue = at, isAKey = false, isPrimary = currentFetchInput?.waitingFor != 2 };
            CheckClash();
            return;
        }
    }

    void CancelFetch()
    {
        currentFetchInput?.CancelChange();
        isFetchingKey = false;
    }

    void CheckClash()
    {
        var self = currentFetchInput?.CachedData;
        var other = pendingButton.isAKey ? isKeyUsed(pendingButton.Key, self) : isAxisUsed(pendingButton.Axis, pendingButton.AxisValue, self);
        if (other is null)
        {
            OnDetect();
            return;
        }
        string what = pendingButton.isAKey ? zq_InputBindingUI.KeyDisplayName(pendingButton.Key) : GamePadButtonsNames.AxisName(pendingButton.Axis, pendingButton.AxisValue);
        confirmMessage = "The key <b>" + HudText.Plain(what) + "</b> is already used for <b>" + HudText.Plain(other.Description) + "</b>, you want to change it anyway?";
        pendingResetButton = other;
        isAsking = true;
        m_isFetching = false;
        UpdateFocus();
        if (confirmationWindow is { } window) window.AskConfirmation(confirmMessage, () => ConfirmChange(true), () => ConfirmChange(false));
        else ConfirmChange(false);
    }

    /// <summary>Another action (not the edited one) bound to the key in either slot.</summary>
    public ButtonData? isKeyUsed(KeyCode key, ButtonData? except = null)
    {
        foreach (var data in Entries())
        {
            if (except is not null && data.KeyName == except.KeyName) continue;
            if ((!data.PrimaryIsAxis && data.PrimaryKey == key) || (!data.AlternativeIsAxis && data.AlternativeKey == key)) return data;
        }
        return null;
    }

    /// <summary>Another action bound to the axis at that value in either slot.</summary>
    public ButtonData? isAxisUsed(string axis, float value = 1f, ButtonData? except = null)
    {
        foreach (var data in Entries())
        {
            if (except is not null && data.KeyName == except.KeyName) continue;
            if (data.AxisValue != value) continue;
            if ((data.PrimaryIsAxis && data.PrimaryAxis == axis) || (data.AlternativeIsAxis && data.AlternativeAxis == axis)) return data;
        }
        return null;
    }

    IEnumerable<ButtonData> Entries() => zq_InputData.Instance.mappedInstance?.mapped.ButtonMap ?? Enumerable.Empty<ButtonData>();

    public void ConfirmChange(bool confirm)
    {
        isAsking = false;
        if (!confirm)
        {
            CancelFetch();
            return;
        }
        OnDetect();
        if (pendingResetButton is not { } other) return;
        foreach (var row in cachedBindings)
        {
            if (row.CachedData?.KeyName != other.KeyName) continue;
            if (pendingButton.isAKey) row.ResetKey(pendingButton.Key);
            else row.ResetAxis(pendingButton.Axis);
        }
        pendingResetButton = null;
    }

    public void OnDetect()
    {
        currentFetchInput?.OnChanged(pendingButton);
        isFetchingKey = false;
        ShowApply(true);
    }

    public void ApplyChanges()
    {
        zq_InputData.Instance.SaveMappedInstance();
        ShowApply(false);
    }

    public void RevertChanges()
    {
        zq_InputData.Instance.LoadMapped();
        InstanceKeys();
        ShowApply(false);
    }

    void IKeyBindingWindow.ApplyPendingChanges()
    {
        if (ApplyButton is { activeSelf: true }) ApplyChanges();
    }

    void IKeyBindingWindow.RevertChanges()
    {
        if (ApplyButton is { activeSelf: true }) RevertChanges();
    }

    void ShowApply(bool show)
    {
        ApplyButton?.SetActive(show);
        RevertButton?.SetActive(show);
    }

    /// <summary>The device option: its default map, new rows, and the gamepad pointer with a gamepad map.</summary>
    public void ChangeInputDevice(int id)
    {
        zq_InputData.Instance.ChangeMapped(id);
        InstanceKeys();
        SetActivePointer(zq_Input.isGamePad);
    }

    public void SetActivePointer(bool active)
    {
        if (!active) DestroyPointer?.Invoke();
        else if (PointerExists?.Invoke() != true) zq_Input.CheckGamePadRequired();
    }

    /// <summary>Builds a row per action of the active map, in the map's order.</summary>
    public void InstanceKeys()
    {
        var data = zq_InputData.Instance;
        data.Initialize();
        foreach (var row in cachedBindings)
            if (row) Destroy(row.gameObject);
        cachedBindings.Clear();
        if (data.mappedInstance is null || data.Mapped is null)
        {
            Log.Warning(MissingMap);
            return;
        }
        if (KeyBindingTemplate is null || ListPanel is null) return;
        foreach (var entry in data.mappedInstance.mapped.ButtonMap)
        {
            var copy = Instantiate(KeyBindingTemplate, ListPanel);
            copy.SetActive(true);
            var row = copy.GetComponent<zq_InputBindingUI>()!;
            row.Set(entry, this);
            cachedBindings.Add(row);
        }
        onRowsBuilt?.Invoke(cachedBindings.Count);
    }
}
