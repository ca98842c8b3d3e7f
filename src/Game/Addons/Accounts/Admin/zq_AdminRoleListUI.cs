/*
 * Builds the role buttons of the admin panel from the role list in zq_LoginWoxDataBase and passes
 * clicks to zq_AdminUserPanel as positions in that list. Init builds the buttons if that has not
 * been done yet and then hides the list; SetInteractable marks the current role by disabling its
 * button.
 */
using Engine;
using Engine.UI;

/// <summary>One button per role (all but "banned", which only a ban gives), the player's current one disabled.</summary>
public sealed class zq_AdminRoleListUI : Behaviour
{
    public GameObject? ButtonTemplate;
    public Transform? content;
    readonly Dictionary<int, Button> buttons = new();
    bool made;

    public void Init()
    {
        if (!made) InstanceButtons();
        SetActive(false);
    }

    public void InstanceButtons()
    {
        made = true;
        var roles = zq_LoginWoxDataBase.Instance?.roles;
        if (roles is null || ButtonTemplate == null || content == null) return;
        for (int i = 0; i < roles.Count; i++)
        {
            if (string.Equals(roles[i].RoleKey, AdminRoles.Banned, StringComparison.OrdinalIgnoreCase)) continue;
            // Each listener needs its own copy: a for loop shares one i, so every click would
            // otherwise pass roles.Count.
            int position = i;
            var made = Instantiate(ButtonTemplate, content);
            made.SetActive(true);
            if (made.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = roles[i].RoleName.ToUpperInvariant();
            if (made.GetComponent<Button>() is { } button)
            {
                button.onClick.AddListener(() => OnRoleClick(position));
                buttons[position] = button;
            }
        }
    }

    public void OnRoleClick(int position) => zq_AdminUserPanel.Instance?.ChangeStatus(position);

    /// <summary>Every role button but the given position's can be pressed.</summary>
    public void SetInteractable(int position)
    {
        // Keys are role list positions, with a gap where the banned role was skipped; passing that
        // position leaves all buttons enabled.
        foreach (var (role, button) in buttons) button.interactable = role != position;
    }

    public bool IsInteractable(int position) => buttons.TryGetValue(position, out var button) && button.interactable;

    public void SetActive(bool active) => gameObject.SetActive(active);
}
