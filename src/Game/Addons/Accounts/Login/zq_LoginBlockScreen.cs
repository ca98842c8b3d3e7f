using Engine;
using Engine.UI;

/// <summary>The sign-in lock window: counts the wait down and then lets the player go on.</summary>
public sealed class zq_LoginBlockScreen : Behaviour
{
    public Text? countText;
    public Button? continueButton;
    public double remainingSeconds;

    protected override void OnEnable()
    {
        SetContinue(false);
        if (!zq_DataBaseUtils.TryGetLoginBlock(out var until))
        {
            SetContinue(true);
            return;
        }
        // The stored time has whole seconds; counting from the next whole second shows every second of the wait.
        remainingSeconds = Math.Ceiling((until - DateTime.UtcNow).TotalSeconds);
        if (remainingSeconds > 1) InvokeRepeating(nameof(Tick), 0f, 1f);
        else SetContinue(true);
    }

    protected override void OnDisable() => CancelInvoke(nameof(Tick));

    void Tick()
    {
        remainingSeconds--;
        var left = TimeSpan.FromSeconds(Math.Max(remainingSeconds, 0));
        if (countText != null) countText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", left.Minutes, left.Seconds);
        if (left.Minutes > 0 || left.Seconds > 0) return;
        CancelInvoke(nameof(Tick));
        zq_DataBaseUtils.DeleteLoginBlock();
        SetContinue(true);
        zq_PavixUIBase.Instance?.SetPlayAsGuestButtonActive(true);
    }

    void SetContinue(bool on)
    {
        if (continueButton != null) continueButton.interactable = on;
    }
}
