using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime.FriendList;

/// <summary>The friend list as the rest of the lobby sees it; the scene's one instance is found by type.</summary>
public abstract class zq_FriendListBase : zq_VelorHelper
{
    public enum Status { Idle = 0, Fetching = 1 }

    static zq_FriendListBase? _instance;

    public static zq_FriendListBase? Instance => IsLive(_instance) ? _instance : _instance = FindObjectOfType<zq_FriendListBase>();

    public abstract Status GetStatus { get; }
    public abstract void AddFriend(InputField field);
    public abstract void AddFriend(string friend);
    public abstract void RemoveFriend(string friend);
    public abstract bool IsPlayerFriend(string name);
    public abstract bool CanAddMoreFriends();
    public abstract FriendInfo[] GetFriends();
    public abstract int FriendsCount { get; }
}
