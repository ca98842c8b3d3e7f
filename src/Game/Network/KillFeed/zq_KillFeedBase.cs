using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// The kill feed's contract: turns kills, team events and notices into feed lines and carries them to every
/// player as event 106. The networking layer hands every event 106 to <see cref="OnMessageReceive"/>.
/// </summary>
public abstract class zq_KillFeedBase : zq_VelorHelper, IKillFeedLink
{
    public List<CustomIcons> customIcons = new();

    static zq_KillFeedBase? instance;

    public static zq_KillFeedBase? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_KillFeedBase>(includeInactive: true);
            return instance;
        }
    }

    public abstract void SendKillMessageEvent(FeedData feed);
    public abstract void SendMessageEvent(string text, bool localOnly);
    public abstract void SendTeamHighlightMessage(string highlight, string text, Team team);
    public abstract void OnMessageReceive(Dictionary<string, object?> table);

    /// <summary>Adds the icon unless one of that name is already listed.</summary>
    public virtual void AddCustomIcon(CustomIcons icon)
    {
        if (icon is null || customIcons.Exists(i => i.Name == icon.Name)) return;
        customIcons.Add(icon);
    }

    public virtual int GetCustomIconIndex(string name) => customIcons.FindIndex(i => i.Name == name);

    public virtual CustomIcons? GetCustomIconByIndex(int index) =>
        index >= 0 && index < customIcons.Count ? customIcons[index] : null;

    public virtual Sprite? GetCustomIcon(string name)
    {
        var found = customIcons.Find(i => i.Name == name);
        if (found is not null) return found.Icon;
        Log.Warning("Custom icon " + name + " has not been register in the custom icons list");
        return null;
    }
}
