namespace Kestrel;

/// <summary>What the replay recorder is doing.</summary>
public enum ReplayState { Recording = 0, Playing = 1, NONE = 2 }
