using System.Numerics;
using System.Text.Json.Serialization;
using TARQ.Runtime;

/// <summary>One account role of the settings; an account's "status" is its position in the list.</summary>
public sealed class PavixAccountRole
{
    public string RoleName = "";
    public string RoleKey = "";
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 RoleColor = Vector4.One;
    public bool InsertRoleInNickName;
    public bool HasModerationRights;

    /// <summary>"&lt;color=#RRGGBBAA&gt;(Name)&lt;/color&gt;" when the role goes into nick names, else the empty text.</summary>
    public string GetRolePrefix() =>
        InsertRoleInNickName ? "<color=#" + Hex(RoleColor.X) + Hex(RoleColor.Y) + Hex(RoleColor.Z) + Hex(RoleColor.W) + ">(" + RoleName + ")</color>" : "";

    static string Hex(float channel) => ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A reference to the first role whose key matches, ignoring case; to no role when none does.</summary>
    public static PavixAccountRoleRef GetRoleRef(string roleKey)
    {
        var roles = zq_LoginWoxDataBase.Instance?.roles;
        int index = roles?.FindIndex(r => string.Equals(r.RoleKey, roleKey, StringComparison.OrdinalIgnoreCase)) ?? -1;
        return new PavixAccountRoleRef { _index = index + 1 };
    }
}
