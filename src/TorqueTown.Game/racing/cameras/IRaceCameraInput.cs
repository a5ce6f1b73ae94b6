namespace Kestrel;

/// <summary>What the player camera reads from the racing controls each frame.</summary>
public interface IRaceCameraInput
{
    /// <summary>The switch-camera key or button went down this frame.</summary>
    bool SwitchCameraPressed { get; }
    bool LookLeft { get; }
    bool LookRight { get; }
    bool LookBack { get; }
    /// <summary>Look-around axes of the first-person view, -1..1.</summary>
    float OrbitX { get; }
    float OrbitY { get; }
}
