using Engine;

/// <summary>A provider's sign-in button: asks the login controller for that provider's sign-in.</summary>
public sealed class zq_AuthButton : Behaviour
{
    public AuthenticationType authenticationType = AuthenticationType.Google;

    public void Auth() => zq_LoginWox.RequestAuth(authenticationType);
}
