namespace Engine.UI;

/// <summary>
/// The usual module: mouse and fingers as pointers, arrow keys or d-pad to navigate, submit, cancel, tab and
/// typing, all read from an <see cref="IUiInputSource"/> (its own, or <see cref="UiInput.Default"/>).
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    /// <summary>Where input comes from; null uses <see cref="UiInput.Default"/>, else the engine's input once it is installed.</summary>
    [NonCloned] public IUiInputSource? input;

    public override void Process()
    {
        var src = input ?? UiInput.Default ?? (InputSystem.Current != null ? EngineUiInput.Instance : null);
        BeginFrame();
        if (src == null) return;
        for (int i = 0; i < src.pointerCount; i++) ProcessPointer(src.GetPointer(i));
        ReleaseMissingPointers();
        ProcessNavigation(src.move, src.submit, src.cancel, src.tab, src.shift, src.typedText);
        if (src is ScriptedUiInput scripted) scripted.EndFrame();
    }
}
