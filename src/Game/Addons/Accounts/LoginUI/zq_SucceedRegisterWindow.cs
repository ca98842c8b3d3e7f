using Engine.UI;

/// <summary>The registration-done window: tells the player to confirm the address, or that all is set.</summary>
public sealed class zq_SucceedRegisterWindow : zq_LoginWoxBase
{
    public string emailVerificationMessage = "";
    public string allSetMessage = "";
    public Text? indicationText;

    protected override void OnEnable()
    {
        if (indicationText != null)
            indicationText.text = PavixSettings is { RequiredEmailVerification: true } ? emailVerificationMessage : allSetMessage;
    }
}
