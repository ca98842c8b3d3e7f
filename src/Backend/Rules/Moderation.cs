/*
 * Decides bans, restores and role changes from ids and status numbers alone, without touching the
 * store. Each check stops at the first broken rule, so the order of the rules settles which reason
 * the caller sees.
 */
namespace Backend.Rules;

/// <summary>
/// Who may moderate whom, from the statuses the server holds (never from the form). Each check answers the
/// reason of a refusal, or null when the operation is allowed.
/// </summary>
public static class Moderation
{
    public static string? RefuseBan(RolePositions roles, int actorId, int actorStatus, int targetId, int targetStatus)
    {
        if (!roles.IsStaff(actorStatus)) return "Only staff may ban.";
        if (actorId == targetId) return "Nobody bans themselves.";
        if (targetStatus == roles.Admin) return "Admins can't be banned.";
        // Admin targets are already refused above, so this stops staff below Admin from banning a
        // Moderator.
        if (targetStatus == roles.Moderator && actorStatus != roles.Admin) return "You have to be logged as Admin to ban a Moderator.";
        return null;
    }

    public static string? RefuseRestore(RolePositions roles, int actorStatus, int targetStatus)
    {
        if (!roles.IsStaff(actorStatus)) return "Only staff may restore an account.";
        return null;
    }

    public static string? RefuseRoleChange(RolePositions roles, int actorId, int actorStatus, int targetId, int targetStatus, int newStatus)
    {
        if (!roles.IsStaff(actorStatus)) return "Only staff may change roles.";
        if (actorId == targetId) return "Nobody changes their own role.";
        // A status is a position from 0 to Count - 1: with a Count of 4, 3 passes and 4 is
        // refused.
        if (newStatus < 0 || newStatus >= roles.Count) return "No such role.";
        if (newStatus == roles.Banned) return "An account is banned only by a ban.";
        if (targetStatus == roles.Banned) return "Restore the account before changing its role.";
        // Both the old and the new role count, so below Admin nobody can demote staff or raise an
        // account into staff.
        bool staffInvolved = roles.IsStaff(targetStatus) || roles.IsStaff(newStatus);
        if (staffInvolved && actorStatus != roles.Admin) return "Only Admins can rise other Admins or Moderators.";
        return null;
    }
}
