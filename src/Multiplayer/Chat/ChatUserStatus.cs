namespace Multiplayer.Chat;

/// <summary>Online states a chat user can set; other values pass through as the game's own.</summary>
public static class ChatUserStatus
{
    public const int Offline = 0;
    /// <summary>Shown to others as <see cref="Offline"/>.</summary>
    public const int Invisible = 1;
    public const int Online = 2;
    public const int Away = 3;
    public const int DND = 4;
    public const int LFG = 5;
    public const int Playing = 6;
}
