using System.Numerics;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>One hit to apply.</summary>
public sealed class DamageData
{
    public int Damage = 10;
    /// <summary>The attacker's nick name or bot name.</summary>
    public string From = "";
    public DamageCause Cause = DamageCause.Player;
    /// <summary>Where the damage came from: the attacker's or the source's world position.</summary>
    public Vector3 Direction = Vector3.Zero;
    public bool isHeadShot;
    /// <summary>Index into the weapon catalogue.</summary>
    public int GunID;
    /// <summary>The attacker's network player when it is a real player.</summary>
    public Player? Actor;
    public TARQPlayer? TARQActor;
    public int ActorViewID;

    /// <summary>Back to what a new record holds (a shooter's record, lent for each of its hits).</summary>
    public void Reset()
    {
        Damage = 10;
        From = "";
        Cause = DamageCause.Player;
        Direction = Vector3.Zero;
        isHeadShot = false;
        GunID = 0;
        Actor = null;
        TARQActor = null;
        ActorViewID = 0;
    }

    /// <summary>A copy of its own, for a receiver that keeps a record it was only lent.</summary>
    public DamageData Copy() => (DamageData)MemberwiseClone();

    /// <summary>The table sent with vehicle damage; "dr" only when there is a direction.</summary>
    public Dictionary<string, object?> GetAsHashtable()
    {
        var table = new Dictionary<string, object?>
        {
            ["d"] = Damage,
            ["gi"] = GunID,
            ["vi"] = ActorViewID,
            ["c"] = (int)Cause,
            ["f"] = From,
        };
        if (Direction.LengthSquared() >= 1e-10f) table["dr"] = Direction;
        return table;
    }

    /// <summary>
    /// Reads a table written by <see cref="GetAsHashtable"/> on another client. A table without a valid damage,
    /// gun id, view id or cause (or with a direction that is not a vector) is refused with a warning.
    /// The sender's network player is never taken from the payload, so <see cref="Actor"/> stays empty.
    /// </summary>
    public static DamageData? FromHashtable(IReadOnlyDictionary<string, object?>? table)
    {
        if (table is null)
        {
            Log.Warning("Damage data refused: no table.");
            return null;
        }
        if (!NetValue.TryInt(table, "d", out int damage) || !NetValue.TryInt(table, "gi", out int gunId) ||
            !NetValue.TryInt(table, "vi", out int viewId) || !table.TryGetValue("c", out var causeValue) ||
            !NetValue.TryEnum(causeValue, out DamageCause cause))
        {
            Log.Warning("Damage data refused: \"d\", \"gi\", \"vi\" or \"c\" is missing or not a valid number.");
            return null;
        }
        var direction = Vector3.Zero;
        if (table.TryGetValue("dr", out var dirValue) && !NetValue.TryVector3(dirValue, out direction))
        {
            Log.Warning("Damage data refused: \"dr\" is not a vector.");
            return null;
        }
        NetValue.TryString(table, "f", out string from);
        return new DamageData
        {
            Damage = damage,
            GunID = gunId,
            ActorViewID = viewId,
            Cause = cause,
            From = from,
            Direction = direction,
            TARQActor = KitLinks.MatchActors?.GetTARQActor(viewId),
        };
    }
}
