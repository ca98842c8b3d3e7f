/// <summary>The role keys the admin panel's permission checks name; each must be a role key of the settings.</summary>
public static class AdminRoles
{
    public const string Admin = "admin";
    public const string Moderator = "moderator";
    public const string Banned = "banned";
    public const string Default = "default";

    public static bool Is(LoginUserInfo? user, string key) =>
        user?.Role.Role is { } role && string.Equals(role.RoleKey, key, StringComparison.OrdinalIgnoreCase);

    /// <summary>The signed-in viewer is an admin.</summary>
    public static bool ViewerIsAdmin => zq_DataBase.IsUserLogged && Is(zq_DataBase.LocalLoggedUser, Admin);

    public static PavixAccountRoleRef Ref(string key) => PavixAccountRole.GetRoleRef(key);
}
