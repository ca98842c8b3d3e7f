/*
 * Presents one operator as a tile and passes pointer events on to the lobby picker. SetUp must run
 * first, as it stores the operator and manager that the handlers use; until then hovering and
 * clicking do nothing.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>One tile of the lobby picker's grid: hovering shows the operator large, clicking chooses it unless it is locked.</summary>
public sealed class zq_PSOperatorUI : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Image? PreviewImage;
    public GameObject? BlockedUI, SelectedUI;
    public zq_PlayerSelectorLobby? Manager;
    public zq_PlayerSelectorInfo? cacheInfo;
    public bool isBlocked;

    public void SetUp(zq_PlayerSelectorInfo info, zq_PlayerSelectorLobby manager)
    {
        cacheInfo = info;
        Manager = manager;
        if (PreviewImage) PreviewImage!.sprite = OperatorPortraits.Get(info);
        SelectedUI?.SetActive(info.isEquipedOne());
        // Read once here, so an operator unlocked later stays blocked on this tile until SetUp
        // runs again.
        isBlocked = !info.Unlockability.IsUnlocked(info.ID);
        BlockedUI?.SetActive(isBlocked);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (cacheInfo is not null) Manager?.OnShowUpOp(cacheInfo);
    }

    /// <summary>
    /// Leaving brings back the chosen operator, undoing the hover's large view.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => Manager?.ShowChosen();

    public void OnPointerClick(PointerEventData eventData) => SelectThis();

    public void SelectThis()
    {
        if (isBlocked || cacheInfo is null || Manager is null) return;
        Manager.SelectOperator(cacheInfo);
        // Goes through all the manager's tiles, since the earlier choice has to lose its mark as
        // this one gains it.
        foreach (var tile in Manager.Tiles)
            if (tile) tile.SelectedUI?.SetActive(tile == this);
    }
}
