/*
 * Runs C_TagsAndLayers on two levels: AssignCar and AssignObstacle are called directly on small
 * hand-built hierarchies, and whole catalog cars are spawned through CrashRig so that the
 * assignment happens on the car's own path. The direct tests first register the game's layers with
 * a fresh host and put their objects on a known starting layer, so that an early exit can be told
 * from a fallback to "Default". Missing settings and unknown layer names are told apart by the
 * resulting layers, the root's tag and the logged error.
 */
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>How a crash car and an obstacle are put on the settings' tag and layers, and what is said when a name is missing.</summary>
public sealed class TagsAndLayersTests
{
    /// <summary>
    /// Builds a three-level car: the wheel hangs under Body and not under the root, so an
    /// assignment that reached only direct children would leave it behind.
    /// </summary>
    private static (GameObject Root, GameObject Wheel, GameObject Hidden) SmallCar()
    {
        var root = new GameObject("Car");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var wheel = new GameObject("Wheel");
        wheel.Transform.SetParent(body.Transform, false);
        wheel.AddComponent<WheelCollider>();
        // An inactive child is set too.
        var hidden = new GameObject("Spare");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        return (root, wheel, hidden);
    }

    /// <summary>
    /// An empty player layer or tag stops the assignment before anything is written, so even the
    /// valid half of the settings is not applied. A layer name that isn't registered does write:
    /// "Car Layer" sends the body and the wheel to "Default", although "WheelCollider" exists,
    /// while "Tyres" sends only the wheel there and the body keeps "PlayerVehicle".
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        // player layer, tag, wheel layer, then: the layer of the body and of the wheel after it ("Water": untouched), the message
        { "PlayerVehicle", "Player", "WheelCollider", "PlayerVehicle", "WheelCollider", "Player" },
        { "", "Player", "WheelCollider", "Water", "Water", "Player Layer is missing in Settings. Go to Boltmere --> Edit Settings, and set the layer of Player." },
        { "PlayerVehicle", "", "WheelCollider", "Water", "Water", "Player Tag is missing in Settings. Go to Boltmere --> Edit Settings, and set the tag of Player." },
        { "Car Layer", "Player", "WheelCollider", "Default", "Default",
            "Player Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''Car Layer''." },
        { "PlayerVehicle", "Player", "Tyres", "PlayerVehicle", "Default",
            "WheelCollider Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''Tyres''." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_goes_on_the_player_layer_and_its_wheels_on_theirs(string playerLayer, string tag, string wheelLayer, string bodyLayer, string wheelOn, string said)
    {
        using var host = new EngineHost();
        // The names must be registered before the assignment, because "PlayerVehicle" and
        // "WheelCollider" are resolved against the engine's layer table.
        GameLayers.Register(host.Engine.Layers);
        var (root, wheel, hidden) = SmallCar();
        // Everything starts on "Water", so what the assignment leaves alone shows.
        root.Layer = wheel.Layer = hidden.Layer = root.Transform.Find("Body")!.GameObject.Layer = LayerMask.Water;
        var settings = new C_Settings { playerLayer = playerLayer, playerTag = tag, wheelColliderLayer = wheelLayer };
        C_TagsAndLayers.AssignCar(root, settings);

        Assert.Equal(bodyLayer, LayerMask.LayerToName(root.Transform.Find("Body")!.GameObject.Layer));
        Assert.Equal(bodyLayer, LayerMask.LayerToName(hidden.Layer));
        Assert.Equal(wheelOn, LayerMask.LayerToName(wheel.Layer));
        // The tag goes with the player layer: it is set only in the rows where the body reaches
        // "PlayerVehicle", which includes the "Tyres" row, where just the wheel layer fails.
        Assert.Equal(bodyLayer == "PlayerVehicle" ? "Player" : "Untagged", root.Tag);
        // "Player" in the last column marks the row that expects no error, so the log is not
        // searched there.
        if (said != "Player") Assert.True(host.Engine.Logger.Contains(said, LogLevel.Error), said);
    }

    [Theory]
    [InlineData("Obstacle", "Obstacle", null)]
    [InlineData("", "Default", "Obstacle Layer is missing in Settings. Go to Boltmere --> Edit Settings, and set the layer of Obstacle.")]
    [InlineData("Props", "Default", "Obstacle Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''Props''. From now on, ''Setting Tags and Layers'' disabled! You can enable this when you created this layer.")]
    public void An_obstacle_goes_on_the_obstacle_layer(string obstacleLayer, string expected, string? said)
    {
        using var host = new EngineHost();
        GameLayers.Register(host.Engine.Layers);
        var stack = new GameObject("Stack");
        var crate = new GameObject("Crate") { Layer = 3 };
        crate.Transform.SetParent(stack.Transform, false);
        stack.Layer = 3;
        // Parent and child both start on layer 3. With "Props" both must end on "Default", which
        // shows that the fallback covers the children as well as the root.
        C_TagsAndLayers.AssignObstacle(stack, new C_Settings { obstacleLayer = obstacleLayer });
        // An empty name leaves the layers as they were; a missing layer puts everything on "Default".
        string want = obstacleLayer == "" ? LayerMask.LayerToName(3) : expected;
        Assert.Equal(want, LayerMask.LayerToName(stack.Layer));
        Assert.Equal(want, LayerMask.LayerToName(crate.Layer));
        if (said is not null) Assert.True(host.Engine.Logger.Contains(said, LogLevel.Error));
    }

    [Fact]
    public void A_crash_car_with_the_player_layer_missing_ends_wholly_on_default()
    {
        using var rig = new CrashRig();
        var settings = rig.Settings with { playerLayer = "Crash Cars" };
        // The altered copy is registered under the settings' resource name before the spawn, so
        // the car finds it when it looks its settings up.
        rig.Host.Engine.Resources.Register(C_Settings.ResourceName, () => settings);
        var car = rig.Spawn(CrashCarCatalog.Mule);
        rig.Host.Step();
        // Passing true brings in inactive children, and the root's own Transform is part of the
        // result, so the check below covers the whole hierarchy.
        var all = car.GetComponentsInChildren<Transform>(true);
        // Guards the next assertion, which would pass on an empty or nearly empty list.
        Assert.True(all.Count > 10);
        Assert.All(all, t => Assert.Equal(LayerMask.Default, t.GameObject.Layer));
        // The default wheel layer name is still valid here, yet the wheels end on "Default" too,
        // as in the "Car Layer" row above.
        Assert.All(car.wheels, w => Assert.Equal(LayerMask.Default, w.wheelCollider!.GameObject.Layer));
        Assert.Equal("Untagged", car.Tag);
    }

    [Fact]
    public void A_crash_car_and_its_loose_parts_go_on_the_player_layer_with_the_wheels_on_theirs()
    {
        using var rig = new CrashRig();
        var car = rig.Spawn(CrashCarCatalog.Thunder);
        rig.Host.Step();
        Assert.Equal("Player", car.Tag);
        Assert.Equal(GameLayers.PlayerVehicle, car.GameObject.Layer);
        Assert.All(car.wheels, w => Assert.Equal(GameLayers.WheelCollider, w.wheelCollider!.GameObject.Layer));
        // Checked through the joint's own object, since a detachable part has to carry the player
        // layer itself and not merely hang under a parent that has it.
        Assert.All(car.detachableJoints, j => Assert.Equal(GameLayers.PlayerVehicle, j.joint!.GameObject.Layer));
        Assert.Equal(GameLayers.PlayerVehicle, car.Transform.Find("Body")!.GameObject.Layer);
    }
}
