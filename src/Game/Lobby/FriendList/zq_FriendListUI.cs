/*
 * Shows the friends held by zq_FriendList as rows and lets the player collapse, expand and re-sort
 * them. zq_FriendList calls UpdateFriendList, with true to build the rows anew and false to
 * refresh the ones in place. Both paths work on cacheFriendsInfo, which also answers the duplicate
 * check made before a friend is added. The expanded state drives the panel width, the rows and the
 * extra objects together, while messages run on their own fade and timer.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.UI;

namespace TARQ.Runtime.FriendList;

/// <summary>
/// The lobby's friend panel at the screen's side: collapsed to a strip or expanded, rows of friends sorted
/// online-first (or in the order added), the online count, a message line and the add box.
/// </summary>
public sealed class zq_FriendListUI : Behaviour
{
    public bool SortOnline = true;
    /// <summary>Panel widths in layout pixels; <see cref="layoutScale"/> turns them into screen pixels.</summary>
    public float minifiedWidth = 60f, expandWidth = 340f, layoutScale = 1f;
    public GameObject? emptyRow;
    public Transform? PanelList;
    /// <summary>Makes one row under the list (the scene's layout).</summary>
    [NonCloned] public Func<Transform, zq_FriendInfo>? MakeRow;
    public Text? FriendsCountText, ArrowText, LogText, ConnectFriendsText, ToggleText;
    public zq_CanvasGroupFader? LogFader;
    /// <summary>The panel's body, hidden while not connected or in a room.</summary>
    public GameObject? Panel;
    public RectTransform? windowRect;
    public GameObject?[] expandObjects = [];
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [NonCloned] public readonly List<zq_FriendInfo> cacheFriendsInfo = new();
    public int OnlineCount;
    public bool onlineFirst;
    public bool isExpand;

    /// <summary>
    /// The slide in progress, or null once it has finished; ExpandView stops it before starting
    /// another.
    /// </summary>
    [NonCloned] Coroutine? widthAnimation;

    static zq_FriendList? Friends => zq_FriendListBase.Instance as zq_FriendList;

    protected override void Awake()
    {
        if (LogText is { } log) log.text = "";
        LogFader?.SetAlpha(0f);
        // Must be set before the first UpdateFriendList, which reads it to order the rows.
        onlineFirst = SortOnline;
        ShowArrow();
        UpdateFriendList(true);
        // A missing network or client also counts as not connected, so the body starts hidden.
        if (zq_VelorNetwork.Instance?.Client is not { IsConnected: true }) SetActiveList(false);
        if (windowRect is { } rect) rect.sizeDelta = new System.Numerics.Vector2(TargetWidth, rect.sizeDelta.Y);
        foreach (var o in expandObjects) o?.SetActive(isExpand);
        ShowToggle();
    }

    void ShowToggle()
    {
        if (ToggleText is { } toggle) toggle.text = isExpand ? ">" : "<";
    }

    /// <summary>
    /// Follows isExpand, so set that first. At a layoutScale of 1.5 the strip is 90 wide and the
    /// open panel 510.
    /// </summary>
    float TargetWidth => (isExpand ? expandWidth : minifiedWidth) * layoutScale;

    static bool InRoom => zq_VelorNetwork.Instance?.Client is { InRoom: true };

    public void UpdateFriendList(bool instance)
    {
        var entries = Friends?.friendList;
        // With no entries, or in a room, the present rows stay untouched. A lone placeholder entry
        // does pass: it leaves real empty, so a rebuild clears the rows and shows emptyRow.
        if (entries is not { Count: > 0 } || InRoom) return;
        emptyRow?.SetActive(false);
        var real = entries.Where(e => !zq_FriendList.IsPlaceholder(e.UserId)).ToList();
        if (instance)
        {
            foreach (var row in cacheFriendsInfo) Destroy(row.gameObject);
            cacheFriendsInfo.Clear();
            int placedOnline = 0;
            if (onlineFirst)
            {
                foreach (var entry in real.Where(e => e.IsOnline)) { AddRow(entry); placedOnline++; }
                foreach (var entry in real.Where(e => !e.IsOnline)) AddRow(entry);
            }
            else foreach (var entry in real) AddRow(entry);
            if (ConnectFriendsText is { } connected) connected.text = placedOnline.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Refreshing keeps the row order, so a friend who comes online moves up only at the
            // next rebuild. Dead rows are dropped after the loop because a list can't be changed
            // while it is enumerated.
            foreach (var row in cacheFriendsInfo) row.UpdateFriendInfo(entries);
            cacheFriendsInfo.RemoveAll(r => !IsLive(r) || !r.gameObject.IsAlive);
        }
        emptyRow?.SetActive(cacheFriendsInfo.Count == 0);
        OnlineCount = real.Count(e => e.IsOnline);
        if (FriendsCountText is { } count)
            count.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", OnlineCount, real.Count);
    }

    void AddRow(FriendInfo entry)
    {
        if (PanelList is null || MakeRow is null) return;
        var row = MakeRow(PanelList);
        // IsPlayerListed compares nicks with this object name, so it must stay the plain UserId.
        row.gameObject.name = entry.UserId;
        row.SetFriendData(entry, this);
        cacheFriendsInfo.Add(row);
    }

    // ---- messages ----

    public void ShowMessage(string text)
    {
        // Drops the hide still pending from an earlier message. A second message 2 seconds after
        // the first then stays until second 5 instead of vanishing at 3.
        CancelInvoke(nameof(HideMessage));
        LogText?.SetPlainText(text);
        LogFader?.FadeIn(0.7f, null);
        Invoke(nameof(HideMessage), 3f);
    }

    void HideMessage() => LogFader?.FadeOut(1f, null);

    // ---- the panel ----

    public void SetActiveList(bool active) => Panel?.SetActive(active);

    public bool IsOpen() => isExpand;

    public bool IsPlayerListed(string name) =>
        cacheFriendsInfo.Any(r => IsLive(r) && string.Equals(r.gameObject.name, name, StringComparison.OrdinalIgnoreCase));

    public void SetOnlineFirst(bool value)
    {
        onlineFirst = value;
        ShowArrow();
        // Needs a full rebuild, since a refresh doesn't reorder rows.
        UpdateFriendList(true);
    }

    public void ChangeOnlineFirst() => SetOnlineFirst(!onlineFirst);

    void ShowArrow()
    {
        if (ArrowText is { } arrow) arrow.text = onlineFirst ? "ONLINE FIRST" : "AS ADDED";
    }

    public void ToggleView() => ExpandView(!isExpand);

    public void ExpandView(bool value)
    {
        isExpand = value;
        // Two slides at once would both write sizeDelta.
        if (widthAnimation is not null) StopCoroutine(widthAnimation);
        if (windowRect is not null && gameObject.activeInHierarchy) widthAnimation = StartCoroutine(AnimateWidth(TargetWidth));
        foreach (var row in cacheFriendsInfo) if (IsLive(row)) row.Expand(value);
        foreach (var o in expandObjects) o?.SetActive(value);
        ShowToggle();
    }

    IEnumerator AnimateWidth(float target)
    {
        var rect = windowRect!;
        // Starting from the current width lets a toggle in mid-slide turn back without a jump.
        float from = rect.sizeDelta.X, elapsed = 0f;
        while (elapsed < 0.3f)
        {
            elapsed += Time.deltaTime;
            // Time is added before the curve is read and the ratio is capped at 1, so the last
            // pass lands on the curve's end. Going from 60 to 340, a curve value of 0.5 gives 200.
            float t = Math.Clamp(transitionCurve.Evaluate(Math.Clamp(elapsed / 0.3f, 0f, 1f)), 0f, 1f);
            rect.sizeDelta = new System.Numerics.Vector2(from + (target - from) * t, rect.sizeDelta.Y);
            yield return null;
        }
        widthAnimation = null;
    }
}
