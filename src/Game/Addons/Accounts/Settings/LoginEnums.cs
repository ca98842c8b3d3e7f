/// <summary>What follows a successful sign-in.</summary>
public enum AfterLoginBehave
{
    ShowAccountResume = 0,
    LoadNextScene = 1,
}

/// <summary>What the remember toggle keeps.</summary>
public enum RememberMeBehave
{
    RememberUserName = 0,
    RememberSession = 1,
    NoRemember = 2,
}

/// <summary>What the start-up ban check matches.</summary>
public enum PavixBanMethod
{
    IP = 0,
    DeviceID = 1,
    Both = 2,
}
