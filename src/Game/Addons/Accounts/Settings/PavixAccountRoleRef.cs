/// <summary>
/// An account's role: its position in the settings' roles plus one (0 is no role), resolved on first use. The
/// backend stores the position itself as the account's "status".
/// </summary>
public sealed class PavixAccountRoleRef : IEquatable<PavixAccountRoleRef>
{
    public int _index;
    PavixAccountRole? _role;

    public PavixAccountRoleRef() { }

    /// <summary>The reference of a status number.</summary>
    public PavixAccountRoleRef(int status) => _index = status + 1;

    /// <summary>The role, or null when the status has none in the settings.</summary>
    public PavixAccountRole? Role
    {
        get
        {
            if (_role != null) return _role;
            var roles = zq_LoginWoxDataBase.Instance?.roles;
            int position = _index - 1;
            if (roles is null || position < 0 || position >= roles.Count) return null;
            return _role = roles[position];
        }
    }

    public int RoleId => _index - 1;

    public static implicit operator int(PavixAccountRoleRef? role) => (role?._index ?? 0) - 1;

    public static implicit operator bool(PavixAccountRoleRef? role) => role is { _index: > 0 };

    public bool Equals(PavixAccountRoleRef? other) => other is not null && other._index == _index;

    public override bool Equals(object? obj) => obj is PavixAccountRoleRef other && Equals(other);

    public override int GetHashCode() => _index;

    public static bool operator ==(PavixAccountRoleRef? a, PavixAccountRoleRef? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(PavixAccountRoleRef? a, PavixAccountRoleRef? b) => !(a == b);

    public override string ToString() => Role is { } role ? role.RoleName ?? "" : "None";
}
