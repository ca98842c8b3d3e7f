using System.Text.Json;

/// <summary>The account's free-form metadata (column "meta"), kept as JSON: class loadouts, avatar, dated entries.</summary>
public sealed class zq_UserMetaData
{
    public sealed class RawData
    {
        public string WeaponsLoadouts = "";
        public int ClassKit;
        public int Avatar;
        public int CallingCard;
        public List<DateEntries>? dateEntries;
    }

    /// <summary>A named UTC moment, in 100-nanosecond ticks since the year 1.</summary>
    public sealed class DateEntries
    {
        public string key = "";
        public long date;

        /// <summary>The UTC moment; the earliest one when the ticks are out of range.</summary>
        public DateTime GetDate() => date >= DateTime.MinValue.Ticks && date <= DateTime.MaxValue.Ticks ? new DateTime(date, DateTimeKind.Utc) : DateTime.MinValue;

        public bool IsSameDayAsToday() => GetDate().Date == DateTime.UtcNow.Date;
    }

    public RawData rawData = new();

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public override string ToString() => JsonSerializer.Serialize(this, Json);

    /// <summary>The metadata of a JSON text; null when the text is not that JSON.</summary>
    public static zq_UserMetaData? FromJson(string json)
    {
        try
        {
            var meta = JsonSerializer.Deserialize<zq_UserMetaData>(json, Json);
            if (meta != null) meta.rawData ??= new RawData();
            return meta;
        }
        catch (JsonException) { return null; }
    }

    public void AddDateEntry(string key, long ticks)
    {
        var entries = rawData.dateEntries ??= new();
        var entry = entries.Find(e => e.key == key);
        if (entry != null) entry.date = ticks;
        else entries.Add(new DateEntries { key = key, date = ticks });
    }

    public void AddTodayDateEntry(string key) => AddDateEntry(key, DateTime.UtcNow.Ticks);

    public bool TryGetDateEntry(string key, out DateEntries entry)
    {
        entry = rawData.dateEntries?.Find(e => e.key == key)!;
        return entry != null;
    }
}
