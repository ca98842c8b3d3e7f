/*
 * Builds the world that the UI tests run in, with helpers to place widgets and feed the mouse. The
 * constructor sets the display before it creates the canvas, then adds an event system whose input
 * module reads the shared Input; a test changes Input and runs a host frame for the module to act
 * on it. PointerLog is attached to an object to record, in order, which pointer events reach it.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with a 1280×720 canvas and an event system fed by scripted input.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Created in a field initialiser, so the world exists before the constructor body adds objects
    /// to it.
    /// </summary>
    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly ScriptedUiInput Input = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UiFixture()
    {
        // Display is static, so each fixture sets it anew. Box subtracts half of this size and
        // must change along with it.
        Screen.Display = new NullDisplay(1280, 720);
        Canvas = UIObject.Create<Canvas>("Canvas");
        var es = new GameObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>().input = Input;
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A fixed-size image centred at a screen point (the canvas root's centre is the screen's).</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = UIObject.Create<Image>(name, parent ?? Root);
        // Turns a screen point into an offset from the centre: (400, 300) becomes (-240, -60).
        // Under another parent the offset counts from that parent's centre instead.
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), size, center - new Vector2(640f, 360f));
        return img;
    }

    public T Add<T>(Image on) where T : Component, new() => on.gameObject.AddComponent<T>();

    /// <summary>Runs a frame with the mouse at a point, pressed or not.</summary>
    public void Mouse(float x, float y, bool pressed = false)
    {
        Input.Mouse(x, y, pressed);
        Host.Frame();
    }

    /// <summary>
    /// Press and release each get a frame, so the module sees the button go down and then up.
    /// </summary>
    public void Click(float x, float y)
    {
        Mouse(x, y, true);
        Mouse(x, y, false);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the pointer events it gets.</summary>
public sealed class PointerLog : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the count of the latest click only, and is 0 until the first.
    /// </summary>
    public int LastClickCount;
    public void OnPointerClick(PointerEventData e) { Events.Add("click"); LastClickCount = e.clickCount; }
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin-drag");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end-drag");
    public int Count(string name) => Events.Count(e => e == name);
}
