namespace TorqueTown.Engine;

/// <summary>
/// A part of the engine that joins the frame loop (physics, drawing, sound, input feeding).
/// Every hook is optional; they run in the order the systems were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame, before behaviours see input (input devices are read here).</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after every behaviour's FixedUpdate.</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate and tweens: sync what is drawn or heard with the scene.</summary>
    void LateFrame() { }

    /// <summary>Draws the frame (the window only).</summary>
    void Draw() { }

    /// <summary>After destruction at the end of the frame.</summary>
    void EndFrame() { }

    /// <summary>The engine is shutting down.</summary>
    void Shutdown() { }
}
