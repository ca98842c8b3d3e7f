/// <summary>The backend's refusal codes: the reply text is the number.</summary>
public enum LoginErrorCode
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
