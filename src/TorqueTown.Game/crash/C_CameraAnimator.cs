using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>
/// The crash camera rig's moves, fired by name. "Launch": as the car is thrown the camera kicks
/// back and up and shakes, then settles, over <see cref="LaunchSeconds"/>. It moves its own object
/// (the camera under the rig) about its resting place, so the rig's chase is left alone.
/// </summary>
public sealed class C_CameraAnimator : Behaviour
{
    public const float LaunchSeconds = 0.9f;

    private Vector3 rest;
    private float playing = -1f;
    private int seed;

    protected override void Awake() => rest = Transform.LocalPosition;

    /// <summary>Plays the named move; a name it does not know is ignored.</summary>
    public void SetTrigger(string name)
    {
        if (name != C_GameManager.LaunchTrigger) return;
        playing = 0f;
        seed++;
    }

    /// <summary>True while a move plays.</summary>
    public bool IsPlaying => playing >= 0f;

    protected override void LateUpdate()
    {
        if (playing < 0f) return;
        playing += Time.DeltaTime;
        float u = playing / LaunchSeconds;
        if (u >= 1f)
        {
            playing = -1f;
            Transform.LocalPosition = rest;
            return;
        }
        // Kick out fast, ease back; the shake fades with it.
        float kick = MathF.Sin(MathF.Min(1f, u * 3f) * MathF.PI * 0.5f) * (1f - u) * (1f - u);
        float shake = (1f - u) * 0.18f;
        var jitter = new Vector3(MathF.Sin(playing * 47f + seed) * shake, MathF.Sin(playing * 61f + seed * 2) * shake, 0f);
        Transform.LocalPosition = rest + new Vector3(0f, 0.8f, -2.5f) * kick + jitter;
    }
}
