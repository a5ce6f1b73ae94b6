using TorqueTown.Engine.Audio;

namespace Kestrel;

/// <summary>When the race's music starts.</summary>
public enum MusicStart { Immediate = 0, BeforeCountdown = 1, AfterCountdown = 2 }

/// <summary>The order the playlist plays in.</summary>
public enum PlayMode { Order = 0, Random = 1 }

/// <summary>The race's fixed sounds.</summary>
public sealed class DefaultSounds
{
    public AudioClip? countdownSound, startRaceSound, checkpointSound, speedTrapSound;
}

/// <summary>A sound other parts of the game ask for by name.</summary>
public sealed class AdditionalGameSounds
{
    public string soundName = "";
    public AudioClip? sound;
}
