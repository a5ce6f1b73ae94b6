namespace Kestrel;

/// <summary>Where a race stands; the HUD, the cameras and the replay read and write it.</summary>
public enum RaceState { StartingGrid = 0, Racing = 1, Paused = 2, Complete = 3, KnockedOut = 4, Replay = 5 }

/// <summary>How the player's grid slot is chosen.</summary>
public enum PlayerSpawnPosition { Randomized = 0, Selected = 1 }

/// <summary>Which way the lap timers run.</summary>
public enum TimerType { CountUp = 0, CountDown = 1 }

/// <summary>How opponent templates are handed out to the grid slots.</summary>
public enum AISpawnType { Randomized = 0, Order = 1 }

/// <summary>How hard the computer-driven opponents race.</summary>
public enum AiDifficulty { Custom = 0, Easy = 1, Meduim = 2, Hard = 3 }
