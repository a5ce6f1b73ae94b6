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

    /// <summary>After Update, routines and delayed calls, before LateUpdate (animation and its IK pass).</summary>
    void AfterUpdate() { }

    /// <summary>After LateUpdate and tweens: sync what is drawn or heard with the scene.</summary>
    void LateFrame() { }

    /// <summary>Draws the frame (the window only).</summary>
    void Draw() { }

    /// <summary>After destruction at the end of the frame.</summary>
    void EndFrame() { }

    /// <summary>
    /// True for a system whose BeginFrame, Draw and EndFrame also run in the frames of an application
    /// pause (the window: it reads the devices for the overlays, shows the frozen picture, keeps the
    /// sound device fed with silence). Nothing of the game moves in those frames.
    /// </summary>
    bool RunsWhilePaused => false;

    /// <summary>The engine is shutting down.</summary>
    void Shutdown() { }
}
