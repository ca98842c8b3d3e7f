/*
 * Builds the row menu from a prefab, one button per entry in options, and hands each click on as
 * that entry's index through the static onScoreboardMenuAction. Prepare builds the rows once, on
 * whichever comes first of enabling, SetActive or AddButton. A row's position in options is its
 * identity, so reordering or removing entries after the build would make clicks report the wrong
 * option.
 */
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The options a clicked row offers; an option not allowed for that row is greyed out.</summary>
public sealed class zq_ScoreboardPopUpMenu : zq_ScoreboardPopUpMenuBase
{
    public List<MenuOptions> options = new();
    public UIListHandler listHandler = new() { PoolList = false };
    public GameObject? content;

    protected override void OnEnable()
    {
        Prepare();
        // Interface space is screen pixels, so the pointer's position is where the menu opens.
        transform.position = Input.mousePosition;
    }

    void Prepare()
    {
        if (listHandler.IsInitialize || listHandler.Prefab is null) return;
        listHandler.Prefab.SetActive(false);
        for (int i = 0; i < options.Count; i++) AddRow(i, options[i]);
    }

    void AddRow(int index, MenuOptions option)
    {
        var row = listHandler.Instantiate();
        if (row is null) return;
        row.GetComponentInChildren<Text>(true)?.SetPlainText(option.Title);
        option.OptionButton = row.GetComponentInChildren<Button>(true);
        option.OptionButton?.onClick.AddListener(() => OnOption(index));
    }

    void OnOption(int index)
    {
        // A listener that throws is logged here, so the menu still closes after the click.
        try { onScoreboardMenuAction?.Invoke(index); }
        catch (Exception e) { Log.Exception(e, "scoreboard menu action"); }
        SetActive(false);
    }

    public override zq_ScoreboardPopUpMenuBase SetActive(bool active)
    {
        Prepare();
        content?.SetActive(active);
        return this;
    }

    public override zq_ScoreboardPopUpMenuBase SetTargetPlayer(Player? player)
    {
        TargetPlayer = player;
        return this;
    }

    /// <summary>
    /// With a bot's filter, an option whose AllowedForBots is false turns grey; options that have
    /// no button yet are skipped.
    /// </summary>
    public override zq_ScoreboardPopUpMenuBase FilterMenuOptions(MenuFilter filter)
    {
        foreach (var option in options)
            if (option.OptionButton)
                option.OptionButton!.interactable = !(filter.IsBot && !option.AllowedForBots) && !(filter.IsLocalPlayer && !option.AllowedForLocal);
        return this;
    }

    public override int AddButton(string title, MenuFilter allowed)
    {
        // Earlier options get their rows before the new one joins the list; otherwise a first
        // Prepare would build the new row and AddRow would build it twice.
        Prepare();
        var option = new MenuOptions { Title = title, AllowedForLocal = allowed.IsLocalPlayer, AllowedForBots = allowed.IsBot };
        options.Add(option);
        AddRow(options.Count - 1, option);
        return options.Count - 1;
    }
}
