using System.Numerics;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Game.Tests.Vehicle;
using Xunit;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>What a crash costs: the car's own loss of speed into what it hits, nothing for a knock, a quarter for a wall at 50.</summary>
public sealed class ImpactTests
{
    /// <summary>A car on the flat with its damage parts and a damage manager of its own.</summary>
    private static (VehicleRig Rig, DamageManager Manager) Rig()
    {
        var rig = new VehicleRig();
        var manager = new GameObject("DamageManager").AddComponent<DamageManager>();
        CarDamageParts.Attach(rig.Car);
        rig.Settle(1f);
        Assert.Equal(100f, manager.currentHealth);
        return (rig, manager);
    }

    /// <summary>Runs the car at a speed towards a thing ahead (turned by the angle, degrees) and answers the health it lost.</summary>
    internal static float Crash(float kmh, float angle = 0f, float? mass = null)
    {
        var (rig, m) = Rig();
        using (rig)
        {
            var wall = VehicleRig.Ground(new Vector3(0f, 1.5f, 14f), mass is null ? new Vector3(30f, 3f, 1f) : new Vector3(1f, 1f, 1f), rotation: MathEx.Euler(0f, angle, 0f));
            if (mass is { } kg)
            {
                wall.Transform.Position = new Vector3(0f, 0.6f, 14f);
                wall.AddComponent<Rigidbody>().Mass = kg;
            }
            var car = rig.Car;
            if (angle != 0f)
            {
                // Along the wall's face, closing on it at the angle.
                car.Transport(new Vector3(-9f, 0.05f, 14f - 0.5f - car.Design!.Width), MathEx.Euler(0f, 90f - angle, 0f));
                rig.Host.RunFor(0.5f);
            }
            car.Rigidbody.Velocity = car.Transform.Forward * kmh / 3.6f;
            rig.Host.RunFor(3f);
            return 100f - m.currentHealth;
        }
    }

    [Theory]
    [InlineData(8f, 0f, 0f)]
    [InlineData(30f, 6f, 16f)]
    [InlineData(50f, 20f, 30f)]
    [InlineData(80f, 38f, 55f)]
    public void A_square_wall_hit_costs_health_by_its_speed_and_a_knock_costs_nothing(float kmh, float least, float most)
    {
        float lost = Crash(kmh);
        Assert.InRange(lost, least, most);
    }

    [Fact]
    public void A_scrape_along_a_wall_and_a_light_box_cost_little_against_the_square_hit()
    {
        float square = Crash(50f);
        float scrape = Crash(50f, angle: 12f);
        float box = Crash(50f, mass: 25f);
        Assert.True(scrape < square * 0.4f, $"a scrape at 50 km/h cost {scrape:0.0}, the square hit {square:0.0}");
        Assert.True(box < 4f, $"a 25 kg box at 50 km/h cost {box:0.0}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(50f / 3.6f, 25f)]
    [InlineData(100f / 3.6f, 25f * (100f / 3.6f - 2.5f) / (50f / 3.6f - 2.5f))]
    [InlineData(float.NaN, 0f)]
    public void The_rule_a_knock_is_free_and_each_metre_a_second_beyond_it_costs_the_same(float closing, float damage)
    {
        Assert.Equal(damage, ImpactDamage.DamageFor(closing), 3);
    }
}
