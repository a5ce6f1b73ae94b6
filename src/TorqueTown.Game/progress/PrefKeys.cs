namespace TorqueTown.Progress;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as stored (spaces and old
/// misspellings included, since saved games depend on them). Per-vehicle keys are a prefix followed
/// directly by the vehicle object's name; per-item keys are the item's name itself.
/// </summary>
public static class PrefKeys
{
    // Open world, garage and crash mode.
    public const string Currency = "Currency";
    public const string CurrentVehicle = "Current Vehicle";
    public const string SelectedVehicle = "SelectedVehicle";
    public const string CurrentWheel = "Current Wheel";
    public const string CurrentPaint = "Current Paint";
    public const string CurrentDecal = "Current Decal";
    public const string MasterVolume = "MasterVolume";
    public const string GraphicLevel = "GraphicLevel";
    public const string AutoAcceleration = "AutoAcceleration";
    public const string MobileControlType = "MobileControlType";
    public const string CurrentCheckpoint = "Current Checkpoint";
    public const string CrashCurrentLevel = "CurrentLevel";
    public const string Health = "Health";
    public const string FirstWheelDetached = "First Wheel Detached";
    public const string SecondWheelDetached = "Second Wheel Detached";
    public const string ThirdWheelDetached = "Third Wheel Detached";
    public const string ForthWheelDetached = "Forth Wheel Detached";
    public const string DamageDataSuffix = "_DamageData";
    public const string RateUs = "RateUs";

    /// <summary>1 once the key list has been shown on a first drive.</summary>
    public const string KeyHintsShown = "Key Hints Shown";

    /// <summary>Value written under "RateUs" when the player taps the rate button.</summary>
    public const int RateUsTapped = 6676;

    // Mission categories, indexed by the category number (Jump 0, MegaRamp 1, Trial 2, Parking 3, Race 4).
    public const string JumpLevels = "Jump Levels";
    public const string MegaRampLevels = "Mega Ramp Levels";
    public const string TrialLevels = "Trial Levels";
    public const string ParkingLevels = "ParkingLevels";
    public const string RacingLevels = "Racing Levels";

    public static readonly IReadOnlyList<string> CategoryKeys = [JumpLevels, MegaRampLevels, TrialLevels, ParkingLevels, RacingLevels];

    // Racing.
    public const string BestTime = "BestTime";
    public const string BestTimeFloat = "BestTimeFloat";
    public const string RacePlayerVehicle = "PlayerVehicle";
    public const string RacePlayerName = "PlayerName";
    public const string RaceLaps = "Laps";
    public const string RaceOpponents = "Opponents";
    public const string RaceAiDifficulty = "AiDifficulty";

    // Crash mode.
    public const string SelectedScene = "SelectedScene";
    public const string UnlockedLevel = "UnlockedLevel";
    public const string EngineLevelSuffix = "_EngineLevel";
    public const string BoostLevelSuffix = "_BoostLevel";
    public const string BonusLevelSuffix = "_BonusLevel";

    // Lucky wheel counters (its own, not the coin balance).
    public const string TotalGold = "totalGold";
    public const string TotalEnergy = "totalEnergy";
    public const string TotalLife = "totalLife";
    public const string TotalMoney = "totalMoney";
    public const string TotalGem1 = "totalGem1";
    public const string TotalGem2 = "totalGem2";
    public const string TotalGem3 = "totalGem3";
    public const string TotalGem4 = "totalGem4";

    /// <summary>Suffix of an unlockable item's remaining-videos counter.</summary>
    public const string VideosSuffix = "videos";

    public static string CurrentWheelOf(string vehicle) => CurrentWheel + vehicle;
    public static string CurrentPaintOf(string vehicle) => CurrentPaint + vehicle;
    public static string CurrentDecalOf(string vehicle) => CurrentDecal + vehicle;
    public static string HealthOf(string vehicle) => Health + vehicle;
    public static string FirstWheelDetachedOf(string vehicle) => FirstWheelDetached + vehicle;
    public static string SecondWheelDetachedOf(string vehicle) => SecondWheelDetached + vehicle;
    public static string ThirdWheelDetachedOf(string vehicle) => ThirdWheelDetached + vehicle;
    public static string ForthWheelDetachedOf(string vehicle) => ForthWheelDetached + vehicle;
    public static string DamageDataOf(string saveDataName) => saveDataName + DamageDataSuffix;
    public static string VideosOf(string item) => item + VideosSuffix;
    public static string BestTimeOf(string scene) => BestTime + scene;
    public static string BestTimeFloatOf(string scene) => BestTimeFloat + scene;
    public static string UnlockedLevelOf(int buildIndex) => UnlockedLevel + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string EngineLevelOf(string crashVehicle) => crashVehicle + EngineLevelSuffix;
    public static string BoostLevelOf(string crashVehicle) => crashVehicle + BoostLevelSuffix;
    public static string BonusLevelOf(string crashVehicle) => crashVehicle + BonusLevelSuffix;
}
