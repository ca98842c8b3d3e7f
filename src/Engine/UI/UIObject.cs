using System.Numerics;

namespace Engine.UI;

/// <summary>Making interface objects: an object whose transform is a <see cref="RectTransform"/>.</summary>
public static class UIObject
{
    /// <summary>A new interface object, under <paramref name="parent"/> when given (keeping its layout, not its world pose).</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        EnsureRect(go);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new interface object with a component of type T, stretched or sized as given.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>Swaps the plain transform of an object for a rect transform (once; later calls do nothing).</summary>
    public static RectTransform EnsureRect(GameObject go) =>
        go.transform as RectTransform ?? (RectTransform)go.AddComponent(typeof(RectTransform));

    /// <summary>Stretches the rectangle over its whole parent.</summary>
    public static RectTransform Stretch(this RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Centres a fixed-size rectangle on a point of its parent given by the anchor fraction.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    extension(GameObject go)
    {
        /// <summary>The object's rect transform (made on first use).</summary>
        public RectTransform rectTransform => EnsureRect(go);
    }

    extension(Component c)
    {
        public RectTransform rectTransform => EnsureRect(c.gameObject);
    }
}
