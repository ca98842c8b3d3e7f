using System.Text.Json.Serialization;

namespace TARQ.Runtime;

/// <summary>One operator: a player template with a name, a preview picture, a look and an unlock rule.</summary>
public sealed class zq_PlayerSelectorInfo
{
    public string Name = "";
    /// <summary>The preview picture's name (drawn from the look, see OperatorPortraits).</summary>
    public string Preview = "";
    /// <summary>The network template the operator spawns as.</summary>
    public string Prefab = "";
    public TARQItemUnlockability Unlockability = new() { ItemType = TARQItemType.PlayerSkin };
    public bool isPurchased;
    public int tokenID;
    public OperatorLook Look = new();
    /// <summary>The operator's index in the full list; set when the asset loads.</summary>
    [JsonIgnore] public int ID;
    /// <summary>The team the entry is offered for; set when the asset loads.</summary>
    [JsonIgnore] public Team team = Team.All;

    public int Price => Unlockability.Price;

    public bool isEquipedOne() => zq_PlayerSelectorData.GetTeamOperatorID(team) == ID;

    public bool IsHidden => Unlockability.UnlockMethod == ItemUnlockMethod.Hidden;
}
