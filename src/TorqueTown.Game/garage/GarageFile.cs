using System.Reflection;
using TorqueTown.Art;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// What the garage sells, from content/world/garage.json: the vehicles (each one of the game's
/// cars, with its price, video count and stat bars), the rim sets, the paints and the decals, and
/// how often a car is offered to try. Checked once at load.
/// </summary>
public sealed class GarageFile
{
    public const string File = "world/garage.json";

    public List<VehicleEntry> Vehicles { get; init; } = new();
    public List<RimEntry> Rims { get; init; } = new();
    public List<PaintEntry> Paints { get; init; } = new();
    public List<DecalEntry> Decals { get; init; } = new();

    /// <summary>Seconds of free driving between two offers to try another car.</summary>
    public float TryACarEverySeconds { get; init; } = 240f;

    /// <summary>What every item has: the name that is also its unlock key, a price, a video count and whether it starts unlocked.</summary>
    public abstract class ItemEntry
    {
        public string Name { get; init; } = "";
        public int Price { get; init; }
        public int VideosToWatch { get; init; }
        public bool Unlocked { get; init; }
    }

    public sealed class VehicleEntry : ItemEntry
    {
        /// <summary>The car's design name (one of the game's cars).</summary>
        public string Car { get; init; } = "";
        public float Speed { get; init; }
        public float Acceleration { get; init; }
        public float Handling { get; init; }
        public float Nitro { get; init; }
    }

    public sealed class RimEntry : ItemEntry
    {
        /// <summary>The rim set's index among the generated rims.</summary>
        public int RimSet { get; init; }
    }

    public sealed class PaintEntry : ItemEntry
    {
        /// <summary>Red, green and blue, each 0..1.</summary>
        public float[] Color { get; init; } = [1, 1, 1];
    }

    public sealed class DecalEntry : ItemEntry
    {
        /// <summary>The name of the generated picture painted onto the body.</summary>
        public string Picture { get; init; } = "";
    }

    public const int MaxPrice = 10_000_000, MaxVideos = 50;

    public static GarageFile Load()
    {
        var g = ContentFiles.Load<GarageFile>(File);
        g.Validate();
        return g;
    }

    /// <summary>
    /// Refuses a garage the game cannot sell from, naming the entry: a car the game does not have (or
    /// listed twice), a negative or huge price or video count, a stat outside 0..1, a first car that
    /// is locked (the player starts in it), and an unlock key used twice among all four lists or one
    /// the store already uses for something else.
    /// </summary>
    public void Validate()
    {
        var c = new ContentCheck(File);
        c.List("Vehicles", Vehicles, 1, 12, "vehicles");
        c.List("Rims", Rims, 0, 64, "rims");
        c.List("Paints", Paints, 0, 64, "paints");
        c.List("Decals", Decals, 0, 64, "decals");
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var cars = new Dictionary<string, string>(StringComparer.Ordinal);
        var reserved = ReservedKeys();
        var carNames = CarCatalog.All.Select(d => d.Name).ToList();

        void Item(string entry, ItemEntry item)
        {
            c.Text(entry + ".Name", item.Name, 1, 40);
            c.Range(entry + ".Price", item.Price, 0, MaxPrice);
            c.Range(entry + ".VideosToWatch", item.VideosToWatch, 0, MaxVideos);
            c.Require(!reserved.Contains(item.Name), entry + ".Name", $"{ContentCheck.Quote(item.Name)} is a key the game already stores other progress under");
            if (keys.TryGetValue(item.Name, out var first))
                throw c.Fail(entry + ".Name", $"{ContentCheck.Quote(item.Name)} is already the unlock key of {first}");
            keys[item.Name] = entry;
        }

        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            string e = $"Vehicles[{i}]";
            Item(e, v);
            c.Require(v.Car is not null && carNames.Contains(v.Car), e + ".Car",
                $"{ContentCheck.Quote(v.Car ?? "null")} is not one of the game's cars ({string.Join(", ", carNames)})");
            if (cars.TryGetValue(v.Car!, out var other)) throw c.Fail(e + ".Car", $"{ContentCheck.Quote(v.Car!)} is already sold as {other}");
            cars[v.Car!] = e;
            c.Range(e + ".Speed", v.Speed, 0f, 1f);
            c.Range(e + ".Acceleration", v.Acceleration, 0f, 1f);
            c.Range(e + ".Handling", v.Handling, 0f, 1f);
            c.Range(e + ".Nitro", v.Nitro, 0f, 1f);
        }
        c.Require(Vehicles[0].Unlocked, "Vehicles[0].Unlocked", "must be true: a new player starts in the first car");
        for (int i = 0; i < Rims.Count; i++)
        {
            Item($"Rims[{i}]", Rims[i]);
            c.Range($"Rims[{i}].RimSet", Rims[i].RimSet, 0, RimSets.All.Count - 1);
        }
        for (int i = 0; i < Paints.Count; i++)
        {
            Item($"Paints[{i}]", Paints[i]);
            var col = Paints[i].Color;
            c.Count($"Paints[{i}].Color", col, 3, 3, "numbers");
            for (int k = 0; k < 3; k++) c.Range($"Paints[{i}].Color[{k}]", col[k], 0f, 1f);
        }
        for (int i = 0; i < Decals.Count; i++)
        {
            Item($"Decals[{i}]", Decals[i]);
            c.OneOf($"Decals[{i}].Picture", Decals[i].Picture, DecalPictures.Names);
        }
        // A car that was never given a decal wears the first one: it must be the bare body, free to all.
        if (Decals.Count > 0)
            c.Require(Decals[0].Picture == DecalPictures.None && Decals[0].Unlocked && Decals[0].Price == 0, "Decals[0]",
                $"must be the free, unlocked decal with the picture {ContentCheck.Quote(DecalPictures.None)}: a car never given a decal wears the first");
        c.Range("TryACarEverySeconds", TryACarEverySeconds, 30f, 3600f);
    }

    /// <summary>The unlock keys of every item the garage sells (vehicles, rims, paints, decals).</summary>
    public HashSet<string> UnlockKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in Vehicles) keys.Add(v.Name);
        foreach (var r in Rims) keys.Add(r.Name);
        foreach (var p in Paints) keys.Add(p.Name);
        foreach (var d in Decals) keys.Add(d.Name);
        keys.Add(MenuManager.FactoryPaintName);
        return keys;
    }

    /// <summary>Every fixed key of the store: an item named like one would overwrite that progress.</summary>
    private static HashSet<string> ReservedKeys()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string) && f.GetRawConstantValue() is string s) set.Add(s);
        set.Add(MenuManager.FactoryPaintName);
        return set;
    }
}
