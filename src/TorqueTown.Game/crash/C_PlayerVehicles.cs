using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>
/// The crash mode's vehicles in the order of the garage's vehicle index ("Current Vehicle"), each a
/// car template with its price. Loaded by name from "ScriptableObjects/C_PlayerVehicles"
/// (content/Resources), checked at start-up.
/// </summary>
public sealed class C_PlayerVehicles
{
    public const string ResourceName = "ScriptableObjects/C_PlayerVehicles";

    /// <summary>One vehicle of the list: the template a <see cref="C_CarController"/> is built from, and its price in coins.</summary>
    public sealed class Entry
    {
        public required Prefab carController { get; init; }
        public int price { get; init; }
    }

    public IReadOnlyList<Entry> vehicles { get; init; } = [];

    /// <summary>The list of the running game; null when the resource is missing.</summary>
    public static C_PlayerVehicles? Instance => Resources.Load<C_PlayerVehicles>(ResourceName);
}
