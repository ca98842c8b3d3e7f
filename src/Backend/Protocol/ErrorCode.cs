namespace Backend.Protocol;

/// <summary>The numeric refusals the client shows by number; sent as the whole body of a 200 reply.</summary>
public enum ErrorCode
{
    UserNotExist = 1,
    PasswordIncorrect = 2,
    UserAlreadyRegister = 3,
    InvalidEmail = 4,
    EmailExist = 5,
    EmailNotSend = 6,
    NotActive = 7,
    UserNotFound = 8,
    UserAndEmailNotFound = 9,
    NoUserInRanking = 10,
    NickAlreadyTaken = 11,
}
