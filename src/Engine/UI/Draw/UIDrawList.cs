namespace Engine.UI;

/// <summary>The draw commands of all canvases for one frame, back to front. Reused frame after frame.</summary>
public sealed class UIDrawList
{
    UIDrawCommand[] items = new UIDrawCommand[256];

    public int Count { get; private set; }

    public ref UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }
}
