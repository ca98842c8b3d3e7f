/// <summary>How a session signed in; its lower-case name is the "appAuth" value of sign-in.</summary>
public enum AuthenticationType
{
    Pavix = 0,
    Facebook = 1,
    GooglePlay = 2,
    Steam = 3,
    Google = 4,
    Discord = 5,
    EpicGames = 6,
    PlayFab = 7,
}
