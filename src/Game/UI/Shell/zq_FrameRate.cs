/*
 * Averages the frame rate over updateInterval and writes it to TextUI, as long as countFPS allows.
 * ReadSetting sets that switch at Start and again on each settings change while the component is
 * enabled.
 */
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The frame-rate counter; shown by the runtime setting "Show Frame Rate", read again on every settings change.</summary>
public sealed class zq_FrameRate : zq_Behaviour
{
    public const string SettingName = "Show Frame Rate";

    public float updateInterval = 0.4f;
    public string textFormat = "<b>FPS:</b> {0}";
    public Text? TextUI;
    public string framerate = "";
    public float timeleft;
    public int rate;
    public float accum;
    public int frames;
    public bool countFPS = true;

    [NonCloned] Action? onSettings;

    protected override void Start()
    {
        timeleft = updateInterval;
        ReadSetting();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onSettings ??= ReadSetting;
        zq_EventHandler.onGameSettingsChange += onSettings;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onGameSettingsChange -= onSettings;
    }

    void ReadSetting()
    {
        var profile = zq_GameData.Instance?.RuntimeSettings;
        // Without a stored setting, countFPS and the label's visibility stay as they are.
        if (profile is null || !profile.HasSettingDefinedFor(SettingName)) return;
        countFPS = profile.GetSettingOf<bool>(SettingName);
        TextUI?.gameObject.SetActive(countFPS);
    }

    public override void OnUpdate()
    {
        if (!TextUI || !countFPS) return;
        float dt = Time.deltaTime;
        // A paused game gives a zero step, which would make the division below infinite.
        if (dt <= 0f) return;
        timeleft -= dt;
        // Multiplying by the time scale cancels slow motion: at scale 0.5 a real 0.02 s frame
        // reports 0.01, and 0.5 / 0.01 gives the true 50.
        accum += Time.timeScale / dt;
        frames++;
        if (timeleft <= 0f)
        {
            // The mean of the per-frame rates, rounded down: 59.9 shows as 59.
            rate = (int)MathF.Floor(accum / frames);
            framerate = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
            // The text changes only with the rate, so the frame itself builds no string.
            TextUI!.text = HudText.Format(textFormat, framerate);
        }
    }
}
