/// <summary>The Ranking script's reply: the best players, best first.</summary>
public sealed class Players
{
    public List<Player> players = new();

    /// <summary>
    /// One ranked player as the backend sends it (the login name stays on the server; "name" comes empty).
    /// Nested, because the multiplayer service's player type holds the global name.
    /// </summary>
    public sealed class Player
    {
        public string name = "";
        public string nick = "";
        public int kills;
        public int deaths;
        public int score;
        public int status;
        public int clan;

        public LoginUserInfo GetLoginUserInfo() => new()
        {
            LoginName = name,
            NickName = nick,
            Kills = kills,
            Deaths = deaths,
            Score = score,
            Role = new PavixAccountRoleRef(status),
        };
    }
}
