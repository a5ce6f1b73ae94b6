using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Tweening;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>On a panel that pauses the game: while it is open, time and sound stop.</summary>
public sealed class settimescale : Behaviour
{
    protected override void OnEnable()
    {
        AudioListener.Volume = 0f;
        Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        AudioListener.Volume = 1f;
        Time.TimeScale = 1f;
    }
}
