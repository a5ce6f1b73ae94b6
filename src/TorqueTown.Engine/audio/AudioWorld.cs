using System.Numerics;
using System.Runtime.CompilerServices;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Audio;

/// <summary>An engine's sound state: playing sources, listeners, the master volume and pause.</summary>
public sealed class AudioWorld
{
    private static readonly ConditionalWeakTable<Engine, AudioWorld> worlds = new();
    private readonly Engine engine;
    private float volume = 1f;
    private float masterVolume = 1f;

    private AudioWorld(Engine engine) => this.engine = engine;

    public static AudioWorld Of(Engine engine) => worlds.GetValue(engine, static e => new AudioWorld(e));

    public List<AudioSource> Sources { get; } = new();
    public List<AudioListener> Listeners { get; } = new();

    public float Volume { get => volume; set => volume = float.IsFinite(value) ? MathEx.Clamp01(value) : volume; }

    /// <summary>
    /// The player's master volume, 0..1, scaling every sound on top of the listener's volume (which
    /// pausing panels set to 0 and back to 1, so they never undo the player's choice).
    /// </summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? MathEx.Clamp01(value) : masterVolume; }

    public bool Paused { get; set; }

    /// <summary>Set by the window: false when no sound device could be opened (the game then runs silently).</summary>
    public bool DeviceReady { get; set; }

    /// <summary>Where the listener is and its right direction: the first enabled listener, else the main camera, else the origin.</summary>
    public (Vector3 Position, Vector3 Right) ListenerPose()
    {
        Transform? t = Listeners.Count > 0 ? Listeners[0].Transform : RenderWorld.Of(engine).MainCamera?.Transform;
        return t is null ? (Vector3.Zero, Vector3.UnitX) : (t.Position, t.Right);
    }
}
