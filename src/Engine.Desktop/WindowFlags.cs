using Rl = Raylib_cs;

namespace Engine.Desktop;

/// <summary>What a window asks of the graphics context before it opens.</summary>
public static class WindowFlags
{
    /// <summary>
    /// The given flags, with multisampling only when the quality setting asks for it: under software GL it costs
    /// more than half of every frame.
    /// </summary>
    public static Rl.ConfigFlags With(Rl.ConfigFlags flags) =>
        QualitySettings.WantsMultisampling ? flags | Rl.ConfigFlags.Msaa4xHint : flags;
}
