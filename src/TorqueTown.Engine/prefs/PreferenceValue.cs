namespace TorqueTown.Engine.Prefs;

/// <summary>The three kinds a preference can hold; the numbers are the stored format.</summary>
internal enum PreferenceKind : long { Int = 0, Float = 1, String = 2 }

/// <summary>One stored preference. Integers are kept at 64 bits so a value outside int32 is seen, not wrapped.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, long I, double F, string? S);
