using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// Switching a set of tabbed windows (menus, the barracks, the profile, the admin panel): a window is found by
/// its name, and opening one hides every other first.
/// </summary>
public static class WindowTabs
{
    /// <summary>The index of the window of that name; -1, with the warning "{kind} {name} doesn't exist.", when there is none.</summary>
    public static int IndexOf(IReadOnlyList<ITabWindow> windows, string name, string kind)
    {
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].Name == name) return i;
        Log.Warning(kind + " " + name + " doesn't exist.");
        return -1;
    }

    /// <summary>Whether opening <paramref name="index"/> changes anything: it names a window, and not the open one.</summary>
    public static bool Opens(IReadOnlyList<ITabWindow> windows, int current, int index) =>
        index != current && index >= 0 && index < windows.Count;

    /// <summary>Hides every window, then shows the one at <paramref name="index"/>.</summary>
    public static void Show(IReadOnlyList<ITabWindow> windows, int index)
    {
        for (int i = 0; i < windows.Count; i++) windows[i].SetActive(false);
        windows[index].SetActive(true);
    }

    /// <summary>Opens the window at <paramref name="index"/> and makes it the current one; false when that changes nothing.</summary>
    public static bool Open(IReadOnlyList<ITabWindow> windows, ref int current, int index)
    {
        if (!Opens(windows, current, index)) return false;
        Show(windows, index);
        current = index;
        return true;
    }
}
