/*
 * Checks that a car's dents, wheel poses and light strengths survive being written as JSON to the
 * preferences and read back. Crumple makes the damage, DamageSaveLoad stores and loads it under
 * the car's key, and DamageSnapshot turns it into text and back. One group of tests follows the
 * dents across two runs, another checks the text token by token, and the last spoils a good text
 * in one way at a time and expects the car to refuse it unchanged. The spoilers search for exact
 * pieces of text, so they depend on the member order and on there being no spaces.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Vehicle;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>A car's dents kept as JSON text between runs: written strictly, read strictly, put back exactly.</summary>
public sealed partial class SnapshotTests
{
    /// <summary>
    /// One array a mesh, in the order of the car's damage meshes: index 0 is the body and 1 the
    /// trim, as the comparison with the model below relies on.
    /// </summary>
    private static Vector3[][] Vertices(PlayerVehicle car) => car.Damage!.Meshes.Select(m => m.Mesh!.Vertices).ToArray();
    /// <summary>
    /// Local poses, so a car that has moved or turned as a whole still compares equal.
    /// </summary>
    private static (Vector3, Quaternion)[] WheelPoses(PlayerVehicle car) => car.WheelColliders.Select(w => (w.Transform.LocalPosition, w.Transform.LocalRotation)).ToArray();
    private static float[] Lights(PlayerVehicle car) => car.Lights.Select(l => l.Strength).ToArray();

    /// <summary>A hard knock on the front left corner: dents, a knocked wheel, a broken head light.</summary>
    private static void Crumple(PlayerVehicle car)
    {
        var d = car.Design!;
        var t = car.Transform;
        // Worked out from the design, so the point fits a car of any size. With a width of 2 and a
        // length of 4 it lies at x -1 and z 1.5: on the left side, halfway up the body and 0.5
        // short of the front end. The direction below points inwards and to the rear.
        var corner = t.TransformPoint(new Vector3(-d.Width * 0.5f, d.Clearance + d.BodyHeight * 0.5f, d.Length * 0.5f - 0.5f));
        car.Damage!.Impact([(corner, t.TransformDirection(new Vector3(1f, 0f, -1f)))], 18f);
    }

    [Fact]
    public void Dents_saved_at_quit_come_back_on_the_next_start_exactly_and_only_once()
    {
        var folder = DamageWorld.NewFolder();
        try
        {
            // Declared outside the first world so that the values outlive it and can be compared
            // in the second.
            Vector3[][] dented;
            (Vector3, Quaternion)[] poses;
            float[] lights;
            using (var w = new DamageWorld(folder))
            {
                // The test never calls SaveDamage, so the game itself must have stored the dents
                // by the time this world is disposed.
                Crumple(w.Car);
                w.Host.Step(2);
                dented = Vertices(w.Car);
                poses = WheelPoses(w.Car);
                lights = Lights(w.Car);
                // Makes sure at least one light is broken; otherwise the later comparison could
                // pass with all lights whole.
                Assert.Contains(0f, lights);
                Assert.True(w.Car.Damage!.Deformed);
            }
            using (var w = new DamageWorld(folder))
            {
                var car = w.Car;
                Assert.True(car.Damage!.Deformed, "the dents are back");
                var now = Vertices(car);
                // Vertices are compared with ==, without tolerance, since the text must give back
                // the same floats. The wheel poses below are allowed a tiny error.
                for (int m = 0; m < dented.Length; m++)
                    for (int i = 0; i < dented[m].Length; i++)
                        Assert.True(dented[m][i] == now[m][i], $"mesh {m} vertex {i}: {now[m][i]} instead of {dented[m][i]}");
                var nowPoses = WheelPoses(car);
                for (int i = 0; i < poses.Length; i++)
                {
                    Assert.True(Vector3.Distance(poses[i].Item1, nowPoses[i].Item1) < 1e-6f, $"wheel {i} sits elsewhere");
                    Assert.True(MathEx.AngleBetween(poses[i].Item2, nowPoses[i].Item2) < 1e-3f, $"wheel {i} is turned otherwise");
                }
                Assert.Equal(lights, Lights(car));

                // The stored dents are the last run's: a car dented since keeps its new dents when it comes back.
                car.Repair();
                w.Host.Step();
                // The repaired shape is the yardstick: if placing the car loaded the stored dents
                // a second time, the vertices would differ from it.
                var repaired = Vertices(car);
                PlayerCar.PlaceAt(car, car.Transform.Position, car.Transform.Rotation);
                w.Host.Step(3);
                Assert.Equal(repaired.SelectMany(v => v), Vertices(car).SelectMany(v => v));
            }
        }
        finally
        {
            DamageWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_car_without_stored_dents_keeps_its_shape_and_restoring_forgets_them()
    {
        using var w = new DamageWorld();
        var car = w.Car;
        // The factory's untouched model, a reference that does not come from the car under test.
        var model = VehicleFactory.ModelOf(car.Design!);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.DamageDataOf(car.Name)));
        Assert.False(car.Damage!.Deformed);
        Assert.Equal(model.Body.Vertices, Vertices(car)[0]);
        Assert.Equal(model.Trim.Vertices, Vertices(car)[1]);

        var save = car.GetComponent<DamageSaveLoad>()!;
        Assert.Equal(car.Name, save.saveDataName);
        Crumple(car);
        save.SaveDamage();
        Assert.True(PlayerPrefs.HasKey(save.Key));
        // Has to do two things: put shape and lights back, and delete the stored text, so that the
        // next start does not bring the dents back.
        save.RestoreDamage();
        w.Host.Step();
        Assert.False(PlayerPrefs.HasKey(save.Key));
        Assert.Equal(model.Body.Vertices, Vertices(car)[0]);
        Assert.All(car.Lights, l => Assert.Equal(1f, l.Strength));
    }

    /// <summary>
    /// Accepts 0, -0, 12 and -3.25; refuses 1e-7, 01, .5 and 5., so exponents, leading zeros and
    /// bare points fail.
    /// </summary>
    [GeneratedRegex(@"^-?(0|[1-9][0-9]*)(\.[0-9]+)?$")]
    private static partial Regex PlainDecimal();

    /// <summary>Reads the text token by token as the strictest reader would and answers every number's text.</summary>
    private static List<string> CheckShape(string json, int meshes, int[] vertices, int wheels, int lights)
    {
        var numbers = new List<string>();
        // The tokens are copied to a list because the reader is a ref struct, which the local
        // functions below cannot capture. Text that is not valid JSON makes Read throw, and the
        // raw bytes keep each number as it was written, -0 included.
        var tokens = new List<(JsonTokenType Type, string Text)>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
        while (reader.Read()) tokens.Add((reader.TokenType, Encoding.UTF8.GetString(reader.ValueSpan)));
        // The one cursor that the local functions share. Each moves it past what it has checked,
        // so their calls must follow the order of the text.
        int at = 0;
        // Takes one token of the given type, or fails the test. Each number's text is collected
        // here, which is how the caller gets to check them all.
        void Next(JsonTokenType type)
        {
            Assert.True(at < tokens.Count, $"the text ends early, before a {type}");
            Assert.Equal(type, tokens[at].Type);
            if (type == JsonTokenType.Number) numbers.Add(tokens[at].Text);
            at++;
        }
        void Name(string name)
        {
            // Next has already moved on, so the name just taken is at the cursor less one.
            Next(JsonTokenType.PropertyName);
            Assert.Equal(name, tokens[at - 1].Text);
        }
        // Takes a flat object whose members are numbers in this order and nothing else: "x", "y",
        // "z" uses eight tokens, two braces and three pairs of name and number.
        void Object(params string[] numberMembers)
        {
            Next(JsonTokenType.StartObject);
            foreach (var n in numberMembers) { Name(n); Next(JsonTokenType.Number); }
            Next(JsonTokenType.EndObject);
        }
        void Meshes(string name)
        {
            Name(name);
            Next(JsonTokenType.StartArray);
            for (int m = 0; m < meshes; m++)
            {
                Next(JsonTokenType.StartObject);
                Name("meshVerts");
                Next(JsonTokenType.StartArray);
                // The exact count matters: a vertex too few or too many puts a different token
                // where the next one is expected.
                for (int i = 0; i < vertices[m]; i++) Object("x", "y", "z");
                Next(JsonTokenType.EndArray);
                Next(JsonTokenType.EndObject);
            }
            Next(JsonTokenType.EndArray);
        }
        void Wheels(string name)
        {
            Name(name);
            Next(JsonTokenType.StartArray);
            for (int i = 0; i < wheels; i++)
            {
                Next(JsonTokenType.StartObject);
                Name("wheelPosition"); Object("x", "y", "z");
                Name("wheelRotation"); Object("x", "y", "z", "w");
                Next(JsonTokenType.EndObject);
            }
            Next(JsonTokenType.EndArray);
        }
        Next(JsonTokenType.StartObject);
        Meshes("orgMeshes");
        Meshes("damagedMeshes");
        Wheels("orgWheels");
        Wheels("damagedWheels");
        Name("lightStrengths");
        Next(JsonTokenType.StartArray);
        for (int i = 0; i < lights; i++) Next(JsonTokenType.Number);
        Next(JsonTokenType.EndArray);
        Next(JsonTokenType.EndObject);
        // The cursor must have reached the end, or the text holds more than the expected members.
        Assert.True(at == tokens.Count, "nothing follows the snapshot");
        return numbers;
    }

    [Fact]
    public void The_saved_text_has_exactly_the_members_in_their_order_and_every_number_as_a_plain_decimal()
    {
        using var rig = new VehicleRig();
        rig.Settle(0.5f);
        var car = rig.Car;
        // The rig's car gets its save component here, and the key is spelt out below, so that a
        // changed key format fails the test.
        var save = car.GameObject.AddComponent<DamageSaveLoad>();
        Crumple(car);
        save.SaveDamage();
        string json = PlayerPrefs.GetString(car.Name + "_DamageData", "");
        var numbers = CheckShape(json, 2, [.. car.Damage!.Meshes.Select(m => m.Mesh!.VertexCount)], 4, car.Lights.Count);
        Assert.All(numbers, n => Assert.Matches(PlainDecimal(), n));
        // The undamaged shape's text is kept between saves: what it writes is what formatting every number afresh writes.
        Assert.Equal(car.Damage.CaptureSnapshot().ToJson(), json);
        // A second knock changes the damaged shape while the undamaged text is already cached.
        // SaveJson must still match a snapshot formatted from scratch.
        Crumple(car);
        Assert.Equal(car.Damage.CaptureSnapshot().ToJson(), car.Damage.SaveJson());

        // Tiny and large values too, which a float's shortest text would give with an exponent.
        var odd = new DamageSnapshot
        {
            OriginalMeshes = [[new Vector3(1e-7f, 123456789f, -3.5e-12f)]],
            DamagedMeshes = [[new Vector3(2e-9f, 1e10f, -0f)]],
            OriginalWheels = [new WheelPose(new Vector3(1e-6f, 0f, 1f), Quaternion.Identity)],
            DamagedWheels = [new WheelPose(new Vector3(0.5f, 1e-30f, 1f), new Quaternion(1e-8f, 0f, 0f, 1f))],
            LightStrengths = [0.25f, 1e-9f],
        };
        string text = odd.ToJson();
        Assert.All(CheckShape(text, 1, [1], 1, 2), n => Assert.Matches(PlainDecimal(), n));
        // The cache may only save work: with it and without it the text must be the same.
        Assert.Equal(text, odd.ToJson(new DamageSnapshot.PointTextCache(odd.OriginalMeshes)));
        // A vertex kept from the cache only when it is the same bit for bit: -0 is written as -0, not as the cached 0.
        var signed = new DamageSnapshot { OriginalMeshes = [[Vector3.Zero]], DamagedMeshes = [[new Vector3(-0f, 0f, 0f)]] };
        Assert.Equal(signed.ToJson(), signed.ToJson(new DamageSnapshot.PointTextCache(signed.OriginalMeshes)));
        // Vector equality treats -0 and 0 as equal, so only the text can show that the sign was
        // kept.
        Assert.Contains("\"x\":-0", signed.ToJson());
        // Parse answers null and a reason when it refuses. Here the tiny and the large values must
        // come back as the same floats from their plain decimals.
        var back = DamageSnapshot.Parse(text, out var error);
        Assert.True(back is not null, error);
        Assert.Equal(odd.OriginalMeshes[0], back!.OriginalMeshes[0]);
        Assert.Equal(odd.DamagedMeshes[0], back.DamagedMeshes[0]);
        Assert.Equal(odd.DamagedWheels, back.DamagedWheels);
        Assert.Equal(odd.LightStrengths, back.LightStrengths);
    }

    /// <summary>
    /// Pairs a fault's name, used in the failure messages, with a function that spoils a good text
    /// that way. Some faults break the JSON or its members, others only a value: 1e400 does not fit
    /// a float, whereas 1e30 does and must be refused for its size. An original vertex at 5.5 makes
    /// the stored undamaged shape differ from the car's own.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadText => new()
    {
        { "not JSON", _ => "{\"orgMeshes\": [" },
        { "an array, not an object", _ => "[]" },
        { "a member missing", j => Regex.Replace(j, ",\"lightStrengths\":\\[[^\\]]*\\]", "") },
        { "a member too many", j => j[..^1] + ",\"extra\":1}" },
        { "members out of order", j => Swap(j) },
        { "a vertex short", RemoveFirstVertex },
        { "a point without z", j => ReplaceFirst(j, ",\"z\":", ",\"q\":") },
        { "a mesh too many", j => ReplaceFirst(j, "\"damagedMeshes\":[", "\"damagedMeshes\":[{\"meshVerts\":[]},") },
        { "a wheel too many", j => ReplaceFirst(j, "\"orgWheels\":[", "\"orgWheels\":[{\"wheelPosition\":{\"x\":0,\"y\":0,\"z\":0},\"wheelRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}},") },
        { "NaN", j => ReplaceFirst(j, "\"x\":", "\"x\":NaN,\"_\":") },
        { "a number as text", j => ReplaceFirst(j, "\"y\":", "\"y\":\"0\",\"_\":") },
        { "beyond a float", j => ReplaceFirst(j, "\"damagedMeshes\":[{\"meshVerts\":[{\"x\":", "\"damagedMeshes\":[{\"meshVerts\":[{\"x\":1e400,\"_\":") },
        { "a huge vertex", j => ReplaceFirst(j, "\"damagedMeshes\":[{\"meshVerts\":[{\"x\":", "\"damagedMeshes\":[{\"meshVerts\":[{\"x\":1e30,\"_\":") },
        { "another car's shape", j => ReplaceFirst(j, "\"orgMeshes\":[{\"meshVerts\":[{\"x\":", "\"orgMeshes\":[{\"meshVerts\":[{\"x\":5.5,\"_\":") },
        { "a wheel far off", j => ReplaceFirst(j, "\"damagedWheels\":[{\"wheelPosition\":{\"x\":", "\"damagedWheels\":[{\"wheelPosition\":{\"x\":40,\"_\":") },
        { "a light 500 times whole", j => Regex.Replace(j, "\"lightStrengths\":\\[[^,\\]]*", "\"lightStrengths\":[500") },
    };

    /// <summary>
    /// Replaces the first match and fails if there is none. With "x":0.5,"y":1 the NaN case first
    /// gives "x":NaN,"_":0.5,"y":1, and the clean-up then leaves "x":NaN,"y":1.
    /// </summary>
    private static string ReplaceFirst(string s, string what, string with)
    {
        int i = s.IndexOf(what, StringComparison.Ordinal);
        Assert.True(i >= 0, $"'{what}' is not in the text");
        string r = s[..i] + with + s[(i + what.Length)..];
        // The placeholder member "_" swallows the value that followed, so only the intended fault remains.
        return Regex.Replace(r, ",\"_\":[^,}]*", "");
    }

    private static string RemoveFirstVertex(string j)
    {
        int start = j.IndexOf("{\"x\":", StringComparison.Ordinal);
        // The 2 skips the closing brace and the comma after it, so [{first},{second}] becomes
        // [{second}] and stays valid JSON. This needs another vertex behind the first.
        int end = j.IndexOf('}', start) + 2;
        return j[..start] + j[end..];
    }

    private static string Swap(string j)
    {
        // orgWheels and damagedWheels trade places.
        int a = j.IndexOf(",\"orgWheels\":", StringComparison.Ordinal);
        int b = j.IndexOf(",\"damagedWheels\":", StringComparison.Ordinal);
        int c = j.IndexOf(",\"lightStrengths\":", StringComparison.Ordinal);
        // Each slice starts with its own comma, so the pieces can change places and the text is
        // still valid JSON; only the order is wrong.
        return j[..a] + j[b..c] + j[a..b] + j[c..];
    }

    [Theory]
    [MemberData(nameof(BadText))]
    public void Stored_text_that_is_not_this_cars_damage_is_refused_with_one_line_and_the_car_keeps_its_shape(string what, Func<string, string> spoil)
    {
        using var rig = new VehicleRig();
        rig.Settle(0.5f);
        var car = rig.Car;
        var save = car.GameObject.AddComponent<DamageSaveLoad>();
        // Keeps the component from loading by itself, so the explicit LoadDamage below is the only
        // load that can log a refusal.
        save.autoLoadOnEnable = false;
        rig.Host.Step();
        var undamaged = Vertices(car);
        var poses = WheelPoses(car);

        // A real snapshot of a dented car, spoilt one way.
        Crumple(car);
        string good = car.Damage!.SaveJson();
        // The car must be whole again before the bad text is loaded, or leftover dents would look
        // like a partly applied snapshot.
        car.Repair();
        rig.Host.Step();
        string bad = spoil(good);
        // Guards the test itself: a pattern that matched nothing would leave a good text, and the
        // load would rightly accept it.
        Assert.NotEqual(good, bad);
        PlayerPrefs.SetString(save.Key, bad);

        // Counted before and after, so only lines added by this load matter: exactly one is
        // expected, at error level.
        int before = rig.Host.Engine.Logger.Recent.Count(e => e.Text.Contains("refused"));
        save.LoadDamage();
        rig.Host.Step(2);
        var lines = rig.Host.Engine.Logger.Recent.Where(e => e.Text.Contains("refused")).ToList();
        Assert.True(lines.Count == before + 1, $"{what}: {lines.Count - before} lines");
        Assert.Equal(LogLevel.Error, lines[^1].Level);
        Assert.Equal(undamaged.SelectMany(v => v), Vertices(car).SelectMany(v => v));
        // Poses, lights and vertices are all checked, because a refusal must come before anything
        // is applied, even if the fault sits in the text's last member.
        Assert.Equal(poses, WheelPoses(car));
        Assert.All(car.Lights, l => Assert.Equal(1f, l.Strength));
        Assert.False(car.Damage.Deformed, what);

        // The good text still loads, so the refusal was the fault's.
        PlayerPrefs.SetString(save.Key, good);
        save.LoadDamage();
        rig.Host.Step();
        Assert.True(car.Damage.Deformed, $"{what}: the unspoilt text did not load");
    }
}
