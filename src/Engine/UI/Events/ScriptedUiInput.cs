using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Input a test (or a tool) writes: pointers stay as set until changed; one-frame inputs (keys, typed text,
/// scroll) are cleared by <see cref="EndFrame"/>, which the standard module calls after reading.
/// </summary>
public sealed class ScriptedUiInput : IUiInputSource
{
    readonly List<UiPointer> pointers = new();

    public int pointerCount => pointers.Count;
    public UiPointer GetPointer(int index) => pointers[index];
    public MoveDirection move { get; set; } = MoveDirection.None;
    public bool submit { get; set; }
    public bool cancel { get; set; }
    public bool tab { get; set; }
    public bool shift { get; set; }
    public string typedText { get; set; } = "";

    /// <summary>Puts the mouse (left button) at a point, pressed or not.</summary>
    public void Mouse(Vector2 position, bool pressed = false) => Pointer(PointerInputModule.MouseLeftId, position, pressed);

    public void Mouse(float x, float y, bool pressed = false) => Mouse(new Vector2(x, y), pressed);

    /// <summary>Sets a pointer by id; touches are fingers (ids 0 and up).</summary>
    public void Pointer(int id, Vector2 position, bool pressed, bool isTouch = false)
    {
        var p = new UiPointer { id = id, position = position, pressed = pressed, isTouch = isTouch || id >= 0 };
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == id) { pointers[i] = p; return; }
        pointers.Add(p);
    }

    /// <summary>A finger leaves the screen (the module releases it).</summary>
    public void Lift(int id) => pointers.RemoveAll(p => p.id == id);

    public void Scroll(Vector2 delta)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].id == PointerInputModule.MouseLeftId) { var p = pointers[i]; p.scroll = delta; pointers[i] = p; }
    }

    public void EndFrame()
    {
        move = MoveDirection.None;
        submit = cancel = tab = false;
        typedText = "";
        for (int i = 0; i < pointers.Count; i++) { var p = pointers[i]; p.scroll = Vector2.Zero; pointers[i] = p; }
    }
}
