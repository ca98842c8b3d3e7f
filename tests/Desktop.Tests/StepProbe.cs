using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Walks a window test step by step: each step waits a few frames for windows and fades to settle, and may take a
/// screenshot (written at the end of the frame, so the next step acts). Kept across scene loads.
/// </summary>
abstract class StepProbe(string firstStep, Func<string, string> shotPath) : Behaviour
{
    public string Step = firstStep, Failure = "";
    public readonly List<string> Shots = new();
    protected int wait;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected void Next(string step)
    {
        Step = step;
        wait = 0;
    }

    protected void Shoot(string moment)
    {
        Shots.Add(moment);
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(shotPath(moment));
    }
}
