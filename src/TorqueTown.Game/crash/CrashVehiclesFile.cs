using TorqueTown.Crash.Vehicles;
using TorqueTown.Platform;

namespace TorqueTown.Crash;

/// <summary>
/// The crash vehicle list as content/Resources/ScriptableObjects/C_PlayerVehicles.json spells it:
/// one entry per garage vehicle index, naming a crash car template and its price. Checked at
/// start-up against the templates the game has and the garage it serves.
/// </summary>
public sealed class CrashVehiclesFile
{
    public const string File = "Resources/ScriptableObjects/C_PlayerVehicles.json";
    public const int MaxVehicles = 32, MaxPrice = 10_000_000;

    public sealed class VehicleEntry
    {
        public string? CarController { get; init; }
        public int Price { get; init; }
    }

    public List<VehicleEntry>? Vehicles { get; init; }

    /// <summary>
    /// Refuses a list the crash mode cannot spawn from, naming the entry: a template the game does not
    /// have or one listed twice, a negative or huge price, a template whose name is also the unlock
    /// key of a garage item, or fewer entries than the garage has vehicles (the garage's index picks the crash car).
    /// </summary>
    public void Validate(int garageVehicles, ICollection<string> garageKeys)
    {
        var c = new ContentCheck(File);
        c.List("vehicles", Vehicles, 1, MaxVehicles, "vehicles");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Vehicles!.Count; i++)
        {
            var v = Vehicles[i];
            string entry = $"vehicles[{i}]";
            string name = c.Text(entry + ".carController", v.CarController, 1, 40);
            if (CrashCarCatalog.Find(name) is null)
                throw c.Fail(entry + ".carController", $"names the template {ContentCheck.Quote(name)}, which the game does not have ({string.Join(", ", CrashCarCatalog.All.Select(d => d.Name))})");
            if (seen.TryGetValue(name, out int first))
                throw c.Fail(entry + ".carController", $"{ContentCheck.Quote(name)} is already vehicles[{first}]: both would share one ownership and one set of upgrades");
            seen[name] = i;
            if (garageKeys.Contains(name))
                throw c.Fail(entry + ".carController", $"{ContentCheck.Quote(name)} is also the unlock key of a garage item: owning one would unlock the other");
            c.Range(entry + ".price", v.Price, 0, MaxPrice);
        }
        c.Require(Vehicles.Count >= garageVehicles, "vehicles",
            $"has {Vehicles.Count} vehicles; the garage sells {garageVehicles}, and each garage car needs its crash car");
    }

    public C_PlayerVehicles ToVehicles()
    {
        var list = new C_PlayerVehicles.Entry[Vehicles!.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new C_PlayerVehicles.Entry { carController = CrashCarFactory.TemplateOf(CrashCarCatalog.Find(Vehicles[i].CarController!)!), price = Vehicles[i].Price };
        return new C_PlayerVehicles { vehicles = list };
    }
}
