/*
 * Samples the connection's traffic counters at a fixed interval and draws them as text each frame.
 * Initialize decides whether this copy survives, and nothing is read or drawn until it sets
 * isInitialized. Update then schedules ReadStatistics, which turns the difference from the
 * previous snapshot into per-second rates and has BuildLines prepare the strings. LateUpdate only
 * places those strings on the screen, refreshing the ping line itself.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The network statistics overlay (with the game data's ShowNetworkStats): the ping and, every few seconds,
/// the traffic the connection counted, drawn in the immediate 2D pass. One copy, kept across scenes.
/// </summary>
public sealed class zq_VelorNetworkStats : Behaviour
{
    public enum LogType { Full = 0, Resume = 1 }

    public int UpdateRate = 5;
    public LogType m_LogType = LogType.Resume;
    public bool LogTrafficStats = true;
    public Rect m_GUIArea = new(25f, 10f, 300f, 500f);
    public Sprite? ArrowIcon, ArrowIconUp;
    public float m_FontSize = 14f;
    /// <summary>
    /// Rates per second over the last interval, cut to whole numbers; they stay 0 until the first
    /// reading.
    /// </summary>
    public int estimatedDownCommands, estimatedUpCommands, estimatedDownPackages, estimatedUpPackages;
    public List<StatInfo> ValuesList = new();
    public List<StatInfo> LastValuesList = new();
    public bool isInitialized;

    static zq_VelorNetworkStats? instance;
    /// <summary>
    /// The counters as they stood at the previous reading, the base for the next rates.
    /// </summary>
    TrafficSnapshot last;
    /// <summary>
    /// Stays set once the repeating call is scheduled, so Update does not schedule another one each
    /// frame.
    /// </summary>
    bool reading;

    readonly record struct TrafficSnapshot(long MessagesIn, long MessagesOut, long PacketsIn, long PacketsOut);

    protected override void Start() => StartCoroutine(Initialize());

    IEnumerator Initialize()
    {
        while (!zq_GameData.isDataCached) yield return null;
        if (zq_GameData.Instance is not { ShowNetworkStats: true })
        {
            Destroy(gameObject);
            yield break;
        }
        // The copy that registered first stays; a later one, such as from a reloaded scene,
        // removes itself.
        if (IsLive(instance) && instance != this)
        {
            Destroy(gameObject);
            yield break;
        }
        instance = this;
        // Only a root object can be kept across scene loads, so a child shares its parent's fate.
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
        ArrowIcon ??= HudSprites.Get("marker");
        ArrowIconUp ??= ArrowIcon;
        isInitialized = true;
        // Fills the lines at once, with zero rates, so the overlay is not blank until the first
        // reading.
        if (Client is { } client) BuildLines(client);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed is not the registered instance and must leave the reference
        // alone.
        if (instance == this) instance = null;
    }

    MultiplayerClient? Client => zq_VelorNetwork.For(this)?.Client;

    protected override void Update()
    {
        if (!isInitialized || !LogTrafficStats || reading || Client is not { IsConnected: true }) return;
        reading = true;
        // The first reading waits UpdateRate seconds; the interval after that is at least 1
        // second, even for a rate of 0.
        InvokeRepeating(nameof(ReadStatistics), UpdateRate, Math.Max(1, UpdateRate));
    }

    /// <summary>Takes the connection's figures as name and value rows, keeping the previous reading.</summary>
    public void ReadStatistics()
    {
        if (Client is not { } client) return;
        var traffic = client.Traffic;
        // The old list is handed over whole, so ValuesList needs a new one; clearing it would
        // empty LastValuesList too.
        LastValuesList = ValuesList;
        ValuesList = new List<StatInfo>();
        foreach (var line in VitalStats(client).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first colon: "Packets In: 42" becomes the name "Packets In" and the
            // value "42".
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            ValuesList.Add(new StatInfo(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        ValuesList.Add(new StatInfo("Out Calls", traffic.MessagesOut.ToString(CultureInfo.InvariantCulture)));
        ValuesList.Add(new StatInfo("In Calls", traffic.MessagesIn.ToString(CultureInfo.InvariantCulture)));
        // The same lower bound as the repeat interval, which also rules out a division by zero.
        float seconds = Math.Max(1, UpdateRate);
        // Going from 1000 to 1500 messages in 5 seconds gives 100. The first reading is measured
        // against a zero snapshot, so it spreads the whole total over one interval.
        estimatedDownCommands = (int)((traffic.MessagesIn - last.MessagesIn) / seconds);
        estimatedUpCommands = (int)((traffic.MessagesOut - last.MessagesOut) / seconds);
        estimatedDownPackages = (int)((traffic.PacketsIn - last.PacketsIn) / seconds);
        estimatedUpPackages = (int)((traffic.PacketsOut - last.PacketsOut) / seconds);
        // Must follow the rates above, which would otherwise all come out as 0.
        last = new TrafficSnapshot(traffic.MessagesIn, traffic.MessagesOut, traffic.PacketsIn, traffic.PacketsOut);
        BuildLines(client);
    }

    static string VitalStats(MultiplayerClient client)
    {
        var t = client.Traffic;
        return string.Create(CultureInfo.InvariantCulture,
            $"Ping: {client.Ping}\nBytes In: {t.BytesIn}\nBytes Out: {t.BytesOut}\nWire Bytes In: {t.WireBytesIn}\nWire Bytes Out: {t.WireBytesOut}\nPackets In: {t.PacketsIn}\nPackets Out: {t.PacketsOut}\n");
    }

    // What the overlay draws, rebuilt at each reading (and the ping line when the ping changes), so a frame allocates nothing.
    string pingLine = "", downBytes = "", downPackages = "", downCalls = "", upBytes = "", upPackages = "", upCalls = "";
    /// <summary>
    /// Differs from a ping of 0 or more, so the first drawn frame builds pingLine.
    /// </summary>
    int shownPing = -1;

    void BuildLines(MultiplayerClient client)
    {
        var t = client.Traffic;
        // Prefers the bytes counted on the wire and falls back to the plain count while that is 0.
        downBytes = ByteSize.Format(t.WireBytesIn > 0 ? t.WireBytesIn : t.BytesIn, 2);
        downPackages = Text("{0}({1}) Packages", t.PacketsIn, estimatedDownPackages);
        downCalls = Text("{0}({1}) Calls", t.MessagesIn, estimatedDownCommands);
        upBytes = ByteSize.Format(t.WireBytesOut > 0 ? t.WireBytesOut : t.BytesOut, 2);
        upPackages = Text("{0}({1}) Packages", t.PacketsOut, estimatedUpPackages);
        upCalls = Text("{0}({1}) Calls", t.MessagesOut, estimatedUpCommands);
    }

    protected override void LateUpdate()
    {
        if (!isInitialized || Client is not { } client) return;
        if (client.Ping != shownPing)
        {
            shownPing = client.Ping;
            pingLine = Text("Ping: {0}", shownPing);
        }
        float x = m_GUIArea.x, y = m_GUIArea.y, line = m_FontSize + 4f;
        // Seven lines: the ping and two groups of three. At font size 14 a line is 18 high, so the
        // box is 138, including the margins and the gap below the ping.
        Draw2D.Rect(new Rect(x - 6f, y - 4f, m_GUIArea.width, line * 7f + 12f), new Color(0f, 0f, 0f, 0.55f));
        Draw2D.Label(new System.Numerics.Vector2(x, y), pingLine, m_FontSize, Color.white);
        y += line + 4f;
        Group(ref y, ArrowIcon, new Color(0.4f, 0.9f, 0.45f), downBytes, downPackages, downCalls);
        Group(ref y, ArrowIconUp, new Color(0.95f, 0.62f, 0.15f), upBytes, upPackages, upCalls);
    }

    /// <summary>
    /// Draws three lines and moves y past them, so the next call lands underneath. Without a sprite
    /// the text keeps its column.
    /// </summary>
    void Group(ref float y, Sprite? arrow, Color tint, string bytes, string packages, string calls)
    {
        float x = m_GUIArea.x, line = m_FontSize + 4f;
        if (arrow?.texture is { } texture) Draw2D.Texture(new Rect(x, y, 15f, 15f), texture, tint);
        float column = x + 20f;
        Draw2D.Label(new System.Numerics.Vector2(column, y), bytes, m_FontSize, Color.white);
        Draw2D.Label(new System.Numerics.Vector2(column, y + line), packages, m_FontSize, Color.white);
        Draw2D.Label(new System.Numerics.Vector2(column, y + line * 2f), calls, m_FontSize, Color.white);
        y += line * 3f;
    }

    static string Text(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
