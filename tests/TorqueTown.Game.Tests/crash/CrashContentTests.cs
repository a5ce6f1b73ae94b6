/*
 * Checks that the crash settings and the vehicle list are validated while the game registers its
 * content, and that the shipped data passes. The refusal tests spoil a private ContentCopy, then
 * Refusal starts a host on that folder and returns the ContentException, whose File, Entry and
 * Problem are compared. The remaining tests load the shipped resources through their Instance
 * properties, look at a host where nothing was registered, and compare the designs in the car
 * catalogue.
 */
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Content;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash settings and vehicle list: loaded by name, checked at start-up, and refused naming the entry when wrong.</summary>
public sealed class CrashContentTests
{
    /// <summary>
    /// The paths are relative to the content folder and serve twice: to find the file to edit, and
    /// as the exact text expected in the exception's File.
    /// </summary>
    private const string Settings = "Resources/ScriptableObjects/C_Settings.json", Vehicles = "Resources/ScriptableObjects/C_PlayerVehicles.json",
        Garage = "world/garage.json";

    /// <summary>
    /// Edits address an entry with slashes, while errors name it with brackets:
    /// vehicles/2/carController is reported as vehicles[2].carController. The edited and the blamed
    /// file are separate columns because a clash between two files is reported against only one of
    /// them, as in the garage row. The price 3e9 is refused because it is beyond the largest int,
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Broken => new()
    {
        // file edited, entry, new value, then: file blamed, entry named, text of the problem
        { Vehicles, "vehicles/2/carController", "\"Banger\"", Vehicles, "vehicles[2].carController", "names the template \"Banger\", which the game does not have" },
        { Vehicles, "vehicles/3/carController", "\"Sedan\"", Vehicles, "vehicles[3].carController", "\"Sedan\"" },
        { Vehicles, "vehicles/0/carController", "null", Vehicles, "vehicles[0].carController", "is null" },
        { Vehicles, "vehicles/1/price", "-5", Vehicles, "vehicles[1].price", "is -5" },
        { Vehicles, "vehicles/4/price", "3e9", Vehicles, "vehicles[4].price", "a whole number" },
        { Vehicles, "vehicles/5/carController", "\"Tin Can\"", Vehicles, "vehicles[5].carController", "already vehicles[0]" },
        { Vehicles, "vehicles", "[{\"carController\": \"Tin Can\", \"price\": 0}]", Vehicles, "vehicles", "the garage sells 6" },
        { Vehicles, "vehicles", "[]", Vehicles, "vehicles", "has 0 vehicles" },
        { Vehicles, "vehicles/0/colour", "\"red\"", Vehicles, "vehicles[0].colour", "misspelt" },
        // A garage item named like a crash car would share its ownership key.
        { Garage, "Vehicles/5/Name", "\"Mule\"", Vehicles, "vehicles[2].carController", "unlock key of a garage item" },
        { Settings, "engineClip", "\"Vroom\"", Settings, "engineClip", "\"Vroom\" is not one of" },
        { Settings, "crashClip", "[]", Settings, "crashClip", "has 0 sounds" },
        { Settings, "crashClip/1", "\"Boing\"", Settings, "crashClip[1]", "\"Boing\"" },
        { Settings, "SkidmarksManager", "\"Tyre Smoke\"", Settings, "SkidmarksManager", "is not one of Skidmarks" },
        { Settings, "wheelParticles", "\"Skidmarks\"", Settings, "wheelParticles", "is not one of" },
        { Settings, "targetFrameRate", "0", Settings, "targetFrameRate", "is 0" },
        { Settings, "playerLayer", "\"Cars\"", Settings, "playerLayer", "\"Cars\" is not a layer the game has" },
        { Settings, "wheelColliderLayer", "\"\"", Settings, "wheelColliderLayer", "is empty" },
        { Settings, "playerTag", "null", Settings, "playerTag", "is null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_crash_resource_stops_start_up_naming_the_entry(string edited, string path, string json, string blamed, string entry, string problem)
    {
        using var content = new ContentCopy();
        // Each row changes a single entry of an otherwise complete copy, so the refusal can only
        // come from that entry.
        content.Set(edited, path, json);
        var e = Refusal(content);
        Assert.Equal(blamed, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
    }

    [Theory]
    [InlineData(Settings)]
    [InlineData(Vehicles)]
    public void A_cut_short_or_missing_crash_resource_is_refused(string file)
    {
        // Each half uses its own copy, so the file cut short in the first is whole again before it
        // is deleted in the second.
        using (var content = new ContentCopy())
        {
            content.Edit(file, text => text[..(text.Length / 2)]);
            Assert.Contains("ends early", Refusal(content).Problem);
        }
        using (var content = new ContentCopy())
        {
            File.Delete(content.PathOf(file));
            var e = Refusal(content);
            Assert.Equal(file, e.File);
            Assert.Contains("is missing", e.Problem);
        }
    }

    [Fact]
    public void A_huge_template_name_is_quoted_by_a_short_prefix()
    {
        // The name is 200,000 characters long, yet the whole message must stay within 300, so the
        // bad value has to be shortened before it is quoted while the entry is still named in
        // full.
        using var content = new ContentCopy();
        content.Set(Vehicles, "vehicles/1/carController", "\"" + new string('q', 200_000) + "\"");
        var e = Refusal(content);
        Assert.Equal("vehicles[1].carController", e.Entry);
        Assert.InRange(e.Message.Length, 1, 300);
    }

    [Fact]
    public void The_shipped_resources_load_by_name_with_six_priced_cars_and_every_sound()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        // The resources are found by name only after registration, so this has to come before the
        // first use of Instance.
        Assert.True(BuildList.TryRegister(host.Engine, new StringWriter()));
        var settings = C_Settings.Instance;
        Assert.NotNull(settings);
        // Asking twice must give the same object, so all users share one set of settings.
        Assert.Same(settings, C_Settings.Instance);
        Assert.Equal(60, settings!.targetFrameRate);
        Assert.All(new[] { settings.engineClip, settings.engineStartClip, settings.boostClip, settings.wheelSkidClip, settings.windClip,
            settings.purchaseClip, settings.countingPointsAudioClip, settings.labelSlideAudioClip }, c => Assert.True(c!.Length > 0.05f, c.Name));
        // The last crash sound is left out because the car never draws it from a longer list. The
        // sounds before it must still offer three different names.
        Assert.Equal(3, settings.crashClip.Take(settings.crashClip.Count - 1).Select(c => c.Name).Distinct().Count());
        Assert.NotNull(settings.SkidmarksManager);

        var list = C_PlayerVehicles.Instance!;
        Assert.Equal(6, list.vehicles.Count);
        Assert.Equal(0, list.vehicles[0].price);
        // No two cars may cost the same, and the first is free, so a new player has something to
        // drive.
        Assert.Equal(list.vehicles.Count, list.vehicles.Select(v => v.price).Distinct().Count());
        Assert.Equal(list.vehicles.Count, list.vehicles.Select(v => v.carController.Name).Distinct().Count());
        // The list holds templates, so a car is made from one before its controller is checked.
        // The name has to come through unchanged because upgrade levels are stored under it.
        var car = EngineObject.Instantiate(list.vehicles[3].carController).GetComponent<C_CarController>();
        Assert.NotNull(car);
        Assert.Equal("Firecracker", car!.Name);
    }

    [Fact]
    public void Without_the_resources_the_instances_are_empty()
    {
        // No game identity is given and nothing is registered, so both lookups must return null
        // rather than throw or keep data from an earlier host.
        using var host = new EngineHost();
        Assert.Null(C_Settings.Instance);
        Assert.Null(C_PlayerVehicles.Instance);
    }

    [Fact]
    public void The_crash_cars_differ_in_looks_weight_and_power()
    {
        var all = CrashCarCatalog.All;
        Assert.True(all.Count >= 5);
        // Comparing the distinct count with the total fails as soon as any two cars share a value,
        // so a new design needs its own mass, paint, number and torque, and its own pairing of
        // style and parts.
        Assert.Equal(all.Count, all.Select(d => d.Mass).Distinct().Count());
        Assert.Equal(all.Count, all.Select(d => d.Livery.Paint).Distinct().Count());
        Assert.Equal(all.Count, all.Select(d => d.Livery.Number).Distinct().Count());
        Assert.Equal(all.Count, all.Select(d => (d.Shape.Style, d.Livery.Parts)).Distinct().Count());
        Assert.Equal(all.Count, all.Select(d => d.MotorTorque).Distinct().Count());
        foreach (var d in all)
        {
            var model = CrashCarFactory.ModelOf(d);
            Assert.True(model.Parts.Count >= 3, $"{d.Name} has {model.Parts.Count} loose parts");
            // The body is finely divided, so a dent stays where the car was hit.
            Assert.True(model.Shape.Body.VertexCount > 1500, $"{d.Name}'s body has {model.Shape.Body.VertexCount} vertices");
            // Dents rewrite vertices while the game runs, so the body, trim and dress meshes all
            // have to be dynamic.
            Assert.True(model.Shape.Body.Dynamic && model.Shape.Trim.Dynamic && model.Dress.Dynamic);
        }
    }

    private static ContentException Refusal(ContentCopy content)
    {
        // Register throws where TryRegister returns a bool, so the exception itself can be
        // examined. The host is disposed on return, but the exception stays usable.
        using var host = new EngineHost(contentFolder: content.Folder, game: GameInfo.Identity);
        return Assert.Throws<ContentException>(() => BuildList.Register(host.Engine));
    }
}
