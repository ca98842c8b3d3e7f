/// <summary>One support ticket as the staff list gives it.</summary>
public sealed class Ticket
{
    public string Title = "";
    public string Message = "";
    public string Reply = "";
    public bool isClose;
    public string User = "";
    public int ID;

    /// <summary>The staff list ("title|message|reply|id|user" joined by "&&"); short and incomplete entries are skipped.</summary>
    public static List<Ticket> ParseList(string body)
    {
        var tickets = new List<Ticket>();
        foreach (var entry in body.Split("&&"))
        {
            if (entry.Length < 3) continue;
            var parts = entry.Split('|');
            if (parts.Length < 5) continue;
            tickets.Add(new Ticket { Title = parts[0], Message = parts[1], Reply = parts[2], ID = zq_DataBaseUtils.ToInt(parts[3]), User = parts[4] });
        }
        return tickets;
    }
}
