namespace Engine;

/// <summary>
/// An engine subsystem that takes part in the frame (input, physics, animation, UI, rendering, audio).
/// Each method is called at its place in the frame order; systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>First thing in the frame: sample input edges.</summary>
    void FrameStart() { }
    /// <summary>After the FixedUpdate callbacks of one fixed step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After LateUpdate: animation and IK.</summary>
    void AfterLateUpdate() { }
    /// <summary>UI layout and events.</summary>
    void UserInterface() { }
    /// <summary>Drawing, then audio.</summary>
    void Render() { }
    /// <summary>After a scene was built and woke.</summary>
    void SceneLoaded(Scene scene) { }
    /// <summary>The world is shutting down.</summary>
    void Shutdown() { }
}
