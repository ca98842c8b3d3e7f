namespace Multiplayer;

/// <summary>Codes passed to the create, join and random-join failure callbacks.</summary>
public static class ErrorCode
{
    public const short InvalidOperation = -2;
    public const short NotAllowedInCurrentState = -3;
    public const short GameIdAlreadyExists = 32766;
    public const short GameFull = 32765;
    public const short GameClosed = 32764;
    /// <summary>The relay holds as many rooms as it is set to.</summary>
    public const short ServerFull = 32762;
    public const short NoRandomMatchFound = 32760;
    public const short GameDoesNotExist = 32758;
    /// <summary>A compare-and-set found other values than expected.</summary>
    public const short ExpectedValuesDiffer = 32757;
    public const short NotAllowed = 32756;
    /// <summary>The room has a password and the join gave another one (or none).</summary>
    public const short WrongPassword = 32755;
}
