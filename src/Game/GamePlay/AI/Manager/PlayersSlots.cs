namespace TARQ.Runtime.AI;

public sealed partial class zq_AIMananger
{
    /// <summary>One place of a team: the real player in it, or the bot; empty texts mean nobody.</summary>
    public sealed class PlayersSlots
    {
        public string Player = "";
        public string Bot = "";

        public bool IsFreeForBot => Player.Length == 0 && Bot.Length == 0;
    }
}
