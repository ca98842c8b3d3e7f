using System.Text.RegularExpressions;

namespace Backend.Rules;

/// <summary>The name, nick, password and address rules, kept by the server whatever the client checked.</summary>
public sealed partial class NameRules(BackendOptions options)
{
    public bool IsValidName(string name) =>
        name.Length >= options.MinNameLength && name.Length <= options.MaxNameLength && AllowedCharacters().IsMatch(name) && !IsReserved(name);

    /// <summary>A nick may be short, but never a filtered word, a reserved word or the account's own login name.</summary>
    public bool IsValidNick(string nick, string loginName) =>
        nick.Length >= 1 && nick.Length <= options.MaxNameLength && AllowedCharacters().IsMatch(nick) && !IsReserved(nick)
        && !ContainsFilteredWord(nick) && nick != loginName;

    public bool IsValidPassword(string password) => password.Length >= options.MinPasswordLength && password.Length <= 1024;

    /// <summary>"Null" in any letter case stands for "nobody" in the client's texts.</summary>
    public static bool IsReserved(string name) => name.Trim().Equals("null", StringComparison.OrdinalIgnoreCase);

    public bool ContainsFilteredWord(string name)
    {
        string lower = name.ToLowerInvariant();
        return options.NameFilters.Any(word => word.Length > 0 && lower.Contains(word.ToLowerInvariant(), StringComparison.Ordinal));
    }

    public static bool IsValidEmail(string email) => email.Length <= 254 && EmailPattern().IsMatch(email);

    /// <summary>The unique key of a name or nick: letter case does not make a second account.</summary>
    public static string Key(string name) => name.ToUpperInvariant();

    [GeneratedRegex("^[a-zA-Z0-9_ ]+$")]
    private static partial Regex AllowedCharacters();

    [GeneratedRegex(@"^[-!#$%&'*+/0-9=?A-Z^_a-z{|}~](\.?[-!#$%&'*+/0-9=?A-Z^_a-z{|}~])*@[a-zA-Z](-?[a-zA-Z0-9])*(\.[a-zA-Z](-?[a-zA-Z0-9])*)+$")]
    private static partial Regex EmailPattern();
}
