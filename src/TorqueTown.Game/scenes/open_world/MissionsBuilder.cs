/*
 * Turns the mission file into live scene objects in a world whose ground shape, sites and root
 * already exist. Build is the entry point: for each mission it makes a level, a spawn point and an
 * offer trigger, then hands a props object and a shared mesh builder to the method for that
 * mission's mode. Those methods add colliders and trigger boxes, draw into the mesh builder and,
 * races aside, register a goal through GoalMark. Build then hides the props, gives the levels
 * manager its arrays per category, and adds checkpoints, water and roadside objects. Results are
 * left in the public properties, and a second call would append the same missions again. FlatSites
 * stands apart, as it needs only the file and no instance.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// Places the missions of the open world: each level with its trigger and marker, its spawn point
/// and its props (ramps and jump gates, mega-ramps with goals and gaps, trial finish arches,
/// parking bays between parked cars, races with their grids and opponents), plus the checkpoints, the water, and the
/// poles, loose objects and nitro along the roads.
/// </summary>
public sealed class MissionsBuilder
{
    private readonly MissionsFile file;
    private readonly WorldBuilder world;
    private readonly RaceBuilder races;

    /// <summary>
    /// The world's Shape and Terrain are read here and handed to the race builder, so they must be
    /// ready before this object is made, not merely before Build. The car models go to both the
    /// opponent templates and the race builder, so the two work from one instance.
    /// </summary>
    public MissionsBuilder(MissionsFile file, WorldBuilder world, RacesFile racesFile)
    {
        this.file = file;
        this.world = world;
        var carModels = new Kestrel.KitCarModels();
        var bikeModels = new Kestrel.MotorbikeModels();
        races = new RaceBuilder(world.Shape, racesFile, Kestrel.OpponentTemplates.Create(carModels))
        {
            BikeOpponents = Kestrel.MotorbikeOpponents.Create(bikeModels),
            CarModels = carModels,
            BikeModels = bikeModels,
            Terrain = world.Terrain,
        };
    }

    /// <summary>
    /// Null until Build runs, despite the non-nullable type. Checkpoints below is set later still,
    /// once the missions have been placed, so code running inside the mission loop can't use it.
    /// </summary>
    public LevelsManager Levels { get; private set; } = null!;
    public CheckpointsManager Checkpoints { get; private set; } = null!;
    /// <summary>
    /// Levels in file order across the categories. These are the same objects that the manager's
    /// per-category arrays hold, where a level is found by its missionNumber instead.
    /// </summary>
    public List<Level> AllLevels { get; } = new();

    /// <summary>Each mission's goal mark (none for races, which show their own way), for the minimap and the floating icons.</summary>
    public List<(Level Level, Transform Mark)> Goals { get; } = new();

    /// <summary>The ground kept flat under props that missions build outside the roads.</summary>
    public static IEnumerable<(Vector2 center, Vector2 half)> FlatSites(MissionsFile file)
    {
        // Yields one box, aligned to the world axes, for each mission that builds its own mega
        // ramp; the others are passed over. It covers the whole line from run-up to landing foot,
        // widened by the full ramp width on each side. With yaw 0, Length 40, Gap 20, Landing 30
        // and Width 10, the line is 90 long and half is (10, 55). At a slanted yaw the box grows
        // on both axes to hold the diagonal.
        foreach (var m in file.Missions)
        {
            if (m.Build is not { } b) continue;
            var q = MathEx.Euler(0f, b.Yaw, 0f);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            var start = new Vector3(b.Start[0], 0f, b.Start[1]);
            var end = start + f * (b.Length + b.Gap + b.Landing);
            var mid = (start + end) / 2f;
            var half = new Vector2(MathF.Abs(end.X - start.X) / 2f + b.Width, MathF.Abs(end.Z - start.Z) / 2f + b.Width);
            yield return (new Vector2(mid.X, mid.Z), half);
        }
    }

    public void Build()
    {
        var root = new GameObject("Missions");
        root.Transform.SetParent(world.Root.Transform, false);
        Levels = root.AddComponent<LevelsManager>();
        // The index here is the category number used throughout this method: for the name lookup,
        // the cast to Level.modes, the marker materials and the five arrays handed over at the
        // end. Reordering one of these without the others would put missions under the wrong mode.
        var lists = new List<Level>[5];
        for (int c = 0; c < 5; c++) lists[c] = new List<Level>();

        // Unlit, so neither shade nor fog dims a beacon across the map; one material per category,
        // which its pulse brightens.
        var markerMats = new Material[MissionLook.CategoryCount];
        for (int c = 0; c < markerMats.Length; c++)
            markerMats[c] = new Material("Marker " + MissionsFile.CategoryNames[c]) { Color = MissionLook.Colour(c), Transparent = true, Unlit = true, DoubleSided = true, RenderQueue = 3100 };
        var markerMesh = BeaconMesh.Build();
        var propMaterial = new Material("Mission props");

        for (int i = 0; i < file.Missions.Count; i++)
        {
            var m = file.Missions[i];
            // The category must match a name exactly. IndexOf gives -1 for an unknown one, and the
            // list lookup for missionNumber then throws, which stops the build.
            int cat = Array.IndexOf(MissionsFile.CategoryNames, m.Category);
            var levelGo = new GameObject("Level " + m.Title);
            levelGo.Transform.SetParent(root.Transform, false);
            var level = levelGo.AddComponent<Level>();
            level.mode = (Level.modes)cat;
            level.missionTitle = m.Title;
            level.missionDescription = m.Description;
            level.missionTime = m.Time;
            level.reward = m.Reward;
            level.bonus = m.Bonus;
            // Taken before the level is added, so it is the level's zero-based place in its own
            // category: the third jump mission gets 2, wherever it stands in the file.
            level.missionNumber = lists[cat].Count;
            level.spawnPoint = SpawnPoint(levelGo.Transform, m);

            // The trigger that offers it, with a beacon seen from anywhere in the town.
            var trig = new GameObject("Mission Trigger");
            trig.Transform.SetParent(levelGo.Transform, false);
            // The centre is raised by half the box's height of 4, so the box stands on the ground.
            // The beam's local offset of -2 takes the same amount back to put its foot at ground
            // level; change the three together.
            trig.Transform.Position = Ground(m.Trigger[0], m.Trigger[1]) + new Vector3(0f, 2f, 0f);
            var box = trig.AddComponent<BoxCollider>();
            box.Size = new Vector3(9f, 4f, 9f);
            box.IsTrigger = true;
            var selector = trig.AddComponent<missionSelector>();
            selector.level = level;
            level.mission = selector;
            var beam = Primitives.CreateObject("Marker", markerMesh, markerMats[cat]);
            beam.Transform.SetParent(trig.Transform, false);
            beam.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
            var pulse = beam.AddComponent<BeaconPulse>();
            pulse.material = markerMats[cat];
            // Beacons of one category share a material, so they also share a phase; different
            // phases would have several pulses pulling the same material different ways. The step
            // of 0.2 sets the categories apart from each other.
            pulse.phase = cat * 0.2f;

            var props = new GameObject("Props");
            props.Transform.SetParent(levelGo.Transform, false);
            // Collects the mission's scenery into one mesh, so it is drawn as a single object. The
            // ramp, post and arch positions written to it are already in world terms, which is why
            // the Look object below is parented without a pose of its own. Moving the level or
            // props object would shift the scenery.
            var pb = new MeshBuilder();
            switch (level.mode)
            {
                case Level.modes.Jump: JumpProps(level, m, props.Transform, pb); break;
                case Level.modes.MegaRamp: MegaRampProps(level, m, props.Transform, pb); break;
                case Level.modes.Trial: TrialProps(level, m, props.Transform, pb); break;
                case Level.modes.Parking: ParkingProps(level, m, props.Transform); break;
                case Level.modes.Race: races.Build(level, m, props.Transform, pb); break;
            }
            // Parking missions draw nothing into the shared builder, so they get no Look object
            // rather than an empty mesh.
            if (pb.VertexCount > 0)
            {
                var look = Primitives.CreateObject("Look", pb.ToMesh(m.Title), propMaterial);
                look.Transform.SetParent(props.Transform, false);
            }
            level.levelObjects = props;
            // Hidden once its children are complete. The offer trigger and the spawn point hang
            // from the level object, not from the props, so they stay active while the ramps,
            // goals and parked cars are off.
            props.SetActive(false);
            lists[cat].Add(level);
            AllLevels.Add(level);
        }
        Levels.jumpLevels = lists[0].ToArray();
        Levels.megaRampLevels = lists[1].ToArray();
        Levels.trialLevels = lists[2].ToArray();
        Levels.parkingLevels = lists[3].ToArray();
        Levels.racingLevels = lists[4].ToArray();

        BuildCheckpoints();
        BuildWater();
        BuildRoadside();
    }

    private Vector3 Ground(float x, float z) => new(x, world.Shape.Height(x, z), z);

    /// <summary>
    /// A named site wins over a position, and brings its own rotation; the mission's Yaw counts
    /// only with a position. With neither, the point keeps its parent's pose. The 0.6 lift starts
    /// the vehicle a little above the surface instead of in it.
    /// </summary>
    private Transform SpawnPoint(Transform parent, MissionsFile.MissionSpec m)
    {
        var sp = new GameObject("Spawn Point");
        sp.Transform.SetParent(parent, false);
        if (m.Spawn.Site is { } site)
        {
            var s = world.Sites[site];
            sp.Transform.SetPositionAndRotation(s.Position + new Vector3(0f, 0.6f, 0f), s.Rotation);
        }
        else if (m.Spawn.Position is { } p)
        {
            sp.Transform.SetPositionAndRotation(Ground(p[0], p[1]) + new Vector3(0f, 0.6f, 0f), MathEx.Euler(0f, m.Spawn.Yaw, 0f));
        }
        return sp.Transform;
    }

    /// <summary>
    /// Center and rotation are in world space: the pose is set after parenting, so it overrides
    /// whatever the parent would give. The size is measured along the box's own turned axes, with Z
    /// as the direction of travel for gates and gaps. Callers add the component that reacts to the
    /// trigger.
    /// </summary>
    private static GameObject TriggerBox(Transform parent, string name, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(center, rotation);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Builds the ramps with a gate each, then one landing zone, which a jump mission must have
    /// because Landing is used without a check. The gates reach the level through jumpTriggers, in
    /// the order of the file's jumps.
    /// </summary>
    private void JumpProps(Level level, MissionsFile.MissionSpec m, Transform props, MeshBuilder pb)
    {
        var gates = new List<jumpTrigger>();
        var ramps = new List<SolidSpec>();
        foreach (var j in m.Jumps)
        {
            var q = MathEx.Euler(0f, j.Yaw, 0f);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            var centre = Ground(j.Position[0], j.Position[1]) + new Vector3(0f, 0.02f, 0f);
            // The file gives the ramp's middle, while AddRamp wants its low end, so this steps
            // back half the length. For a ramp of Length 10 and Height 2 the gate then sits 11.5
            // along from here and 3.5 up. Being 3 deep and 5 tall, it spans 10 to 13 along,
            // beginning right at the lip, and 1 to 6 in height.
            var start = centre - f * (j.Length / 2f);
            ramps.Add(RampArt.AddRamp(pb, "Jump ramp", start, j.Yaw, j.Length, j.Height, j.Width, Palette.RampWood));
            // The gate a car flies through just past the ramp's lip.
            var gate = TriggerBox(props, "Jump Gate", start + f * (j.Length + 1.5f) + Vector3.UnitY * (j.Height + 1.5f), new Vector3(j.Width + 2f, 5f, 3f), q);
            gates.Add(gate.AddComponent<jumpTrigger>());
        }
        SolidFactory.CreateAll(props, ramps);
        level.jumpTriggers = gates.ToArray();
        var l = m.Landing!;
        var lc = Ground(l.Position[0], l.Position[1]);
        var landing = TriggerBox(props, "Landing Zone", lc + new Vector3(0f, 1.5f, 0f), new Vector3(l.Size[0], 3f, l.Size[1]), Quaternion.Identity);
        landing.AddComponent<fallTrigger>().level = level;
        GoalMark(level, landing.Transform);
        LandingPad(pb, lc, new Vector2(l.Size[0], l.Size[1]));
    }

    private static void LandingPad(MeshBuilder pb, Vector3 c, Vector2 size)
    {
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: bit 0 chooses the X side and bit 1 the Z
            // side, so 0 to 3 visit each corner once. The size's Y is the depth along Z. The posts
            // are drawn only, with no collider made for them.
            var corner = c + new Vector3((i & 1) == 0 ? -size.X / 2f : size.X / 2f, 0f, (i & 2) == 0 ? -size.Y / 2f : size.Y / 2f);
            LowPoly.Prism(pb, corner, 0.25f, 3f, 6, Palette.RampStripe);
            LowPoly.Cone(pb, corner + new Vector3(0f, 3f, 0f), 0.6f, 1f, 6, Palette.Kerb);
        }
    }

    /// <summary>
    /// Two sources lead to the same goal and gap boxes. A mission with a Build spec raises its own
    /// ramp and landing here; otherwise it uses a ramp already standing at a world site, and must
    /// name both Ramp and Goal.
    /// </summary>
    private void MegaRampProps(Level level, MissionsFile.MissionSpec m, Transform props, MeshBuilder pb)
    {
        Vector3 goalCentre, goalSize, gapCentre, gapSize;
        Quaternion q;
        if (m.Build is { } b)
        {
            q = MathEx.Euler(0f, b.Yaw, 0f);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            var start = Ground(b.Start[0], b.Start[1]) + new Vector3(0f, 0.02f, 0f);
            SolidFactory.Create(props, RampArt.AddRamp(pb, "Mega ramp", start, b.Yaw, b.Length, b.Height, b.Width, Palette.Concrete));
            // The landing ramp is laid from its far foot and turned by 180 degrees, so it rises
            // back towards the gap. With Length 40, Gap 20, Landing 30 and Height 10, the foot is
            // at 90 and the lip at 60, 6 high. The goal is centred at 76.5 and 21 deep, so it
            // covers 66 to 87, inside the landing; the gap box fills 40 to 60.
            var landingTop = start + f * (b.Length + b.Gap + b.Landing);
            SolidFactory.Create(props, RampArt.AddRamp(pb, "Mega ramp landing", landingTop, b.Yaw + 180f, b.Landing, b.Height * 0.6f, b.Width + 6f, Palette.Concrete, striped: false), "Mega ramp");
            goalCentre = start + f * (b.Length + b.Gap + b.Landing * 0.55f) + Vector3.UnitY * (b.Height * 0.3f);
            goalSize = new Vector3(b.Width + 8f, b.Height, b.Landing * 0.7f);
            gapCentre = start + f * (b.Length + b.Gap / 2f) + Vector3.UnitY * 1.5f;
            gapSize = new Vector3(b.Width + 30f, 3f, b.Gap);
        }
        else
        {
            var site = world.Sites[m.Ramp!];
            q = site.Rotation;
            var g = m.Goal!;
            // This goal height is an absolute world height, unlike a trial goal's, which is
            // counted from the ground. The gap is measured from the site along its own forward
            // axis, using the layout's mega-ramp sizes, so it follows the ramp when the layout
            // changes.
            goalCentre = new Vector3(g.Position[0], g.Position[1], g.Position[2]);
            goalSize = new Vector3(g.Size[0], g.Size[1], g.Size[2]);
            var mr = world.Shape.Layout.MegaRamp;
            gapCentre = site.Position + Vector3.Transform(new Vector3(0f, 1.5f, mr.Length + mr.GapLength / 2f), q);
            gapSize = new Vector3(mr.Width + 30f, 3f, mr.GapLength);
        }
        var goal = TriggerBox(props, "Mega Ramp Goal", goalCentre, goalSize, q);
        goal.AddComponent<megaRampTrigger>();
        GoalMark(level, goal.Transform);
        TriggerBox(props, "Gap", gapCentre, gapSize, q).AddComponent<fallTrigger>().level = level;
        // The posts take the terrain height under the goal, since the goal's own centre is raised
        // above the ground and would leave them floating.
        LandingPad(pb, goalCentre with { Y = world.Shape.Height(goalCentre.X, goalCentre.Z) }, new Vector2(goalSize.X, goalSize.Z));
    }

    private void TrialProps(Level level, MissionsFile.MissionSpec m, Transform props, MeshBuilder pb)
    {
        var g = m.Goal!;
        // The goal's middle number is an offset above the terrain, so 0 puts the arch on the
        // ground. This point is the foot of both arch and trigger, which is why the trigger's
        // centre is lifted by half its height.
        var c = new Vector3(g.Position[0], world.Shape.Height(g.Position[0], g.Position[2]) + g.Position[1], g.Position[2]);
        var size = new Vector3(g.Size[0], g.Size[1], g.Size[2]);
        var goal = TriggerBox(props, "Trial Goal", c + new Vector3(0f, size.Y / 2f, 0f), size, Quaternion.Identity);
        goal.AddComponent<trialTrigger>();
        GoalMark(level, goal.Transform);
        Arch(pb, c, size);
    }

    /// <summary>A finish arch: two posts and a chequered-looking banner across the wider side.</summary>
    private static void Arch(MeshBuilder pb, Vector3 c, Vector3 size)
    {
        bool alongX = size.X >= size.Z;
        float half = (alongX ? size.X : size.Z) / 2f;
        var side = alongX ? Vector3.UnitX : Vector3.UnitZ;
        LowPoly.Prism(pb, c - side * half, 0.35f, 6f, 6, Palette.Steel);
        LowPoly.Prism(pb, c + side * half, 0.35f, 6f, 6, Palette.Steel);
        int cells = 10;
        for (int i = 0; i < cells; i++)
        {
            // Ten cells fill the span exactly, each placed by its middle. For a half width of 8 a
            // cell is 1.6 wide and the centres run from -7.2 to 7.2. The banner is 1 high around
            // 5.5, so its top is level with the 6-high posts.
            var p = c + side * (-half + (i + 0.5f) * 2f * half / cells) + Vector3.UnitY * 5.5f;
            var sz = alongX ? new Vector3(2f * half / cells, 1f, 0.2f) : new Vector3(0.2f, 1f, 2f * half / cells);
            pb.AddBox(p, sz, (i & 1) == 0 ? Color.White : Color.Black);
        }
    }

    private void ParkingProps(Level level, MissionsFile.MissionSpec m, Transform props)
    {
        var (pos, yaw) = world.Shape.ParkingSlots[m.Slot];
        var q = MathEx.Euler(0f, yaw, 0f);
        // The bay: a tinted quad whose "_TintColor" the slot trigger changes.
        var bayMat = new Material("Parking bay " + m.Title) { Transparent = true, Unlit = true, RenderQueue = 3000 };
        var tint = new Color(1f, 0.85f, 0.2f, 0.6f);
        bayMat.SetColor(parkingTrigger.TintColor, tint);
        bayMat.Color = tint;
        var bayMesh = new MeshBuilder();
        bayMesh.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 1.7f, 2.9f, Color.White);
        var bay = Primitives.CreateObject("Parking Slot", bayMesh.ToMesh("Bay"), bayMat);
        bay.Transform.SetParent(props, false);
        bay.Transform.SetPositionAndRotation(pos + new Vector3(0f, 0.1f, 0f), q);
        var trigger = bay.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        trigger.Size = new Vector3(3.4f, 1.6f, 5.8f);
        trigger.IsTrigger = true;
        bay.AddComponent<parkingTrigger>();
        GoalMark(level, bay.Transform);

        // Parked cars either side: solid and still.
        int k = 0;
        foreach (int s in m.Parked)
        {
            // Parked holds slot numbers, so each car takes the position and heading of its own
            // slot. It gets a collider but no rigid body here. The counter k restarts for each
            // mission, so a mission shows the same cars on each run.
            var (pp, py) = world.Shape.ParkingSlots[s];
            var design = CarCatalogPick(k++);
            var model = VehicleFactory.ModelOf(design);
            var car = new GameObject("Parked " + design.Name) { Layer = GameLayers.Obstacle };
            car.Transform.SetParent(props, false);
            car.Transform.SetPositionAndRotation(pp + new Vector3(0f, 0.02f, 0f), MathEx.Euler(0f, py, 0f));
            var body = Primitives.CreateObject("Body", model.Body, new Material(design.Name + " parked") { Color = design.Paint });
            body.Transform.SetParent(car.Transform, false);
            var trim = Primitives.CreateObject("Trim", model.Trim, new Material(design.Name + " parked trim"));
            trim.Transform.SetParent(car.Transform, false);
            var hull = car.AddComponent<BoxCollider>();
            hull.Center = model.Hull.Center;
            hull.Size = model.Hull.Size;
        }
    }

    /// <summary>A mark at a mission's goal, shown while that mission runs.</summary>
    private void GoalMark(Level level, Transform goal)
    {
        var mark = new GameObject("Goal Mark");
        mark.Transform.SetParent(goal, false);
        mark.SetActive(false);
        // The component that shows the mark goes on the level's object, which stays active, while
        // the mark hangs from the goal inside the props. The mark is thus visible only when the
        // props are on too. The pair is added to Goals for other code to track.
        var m = level.GameObject.AddComponent<MissionGoalMark>();
        m.level = level;
        m.mark = mark;
        Goals.Add((level, mark.Transform));
    }

    /// <summary>
    /// Steps through the catalogue by three, starting at the second design, so neighbouring cars
    /// differ. With 8 designs the picks are 1, 4, 7, 2, 5, 0, 3, 6; a count divisible by three
    /// would repeat a third of the list. The catalogue must not be empty, or the remainder divides
    /// by zero.
    /// </summary>
    private static Art.CarDesign CarCatalogPick(int i) => CarCatalog.All[(i * 3 + 1) % CarCatalog.All.Count];

    private void BuildCheckpoints()
    {
        var root = new GameObject("Checkpoints");
        root.Transform.SetParent(world.Root.Transform, false);
        var list = new List<checkpoint>();
        var flagMat = new Material("Checkpoint flags");
        for (int i = 0; i < file.Checkpoints.Count; i++)
        {
            var c = file.Checkpoints[i];
            var q = MathEx.Euler(0f, c.Yaw, 0f);
            var p = Ground(c.Position[0], c.Position[1]);
            var go = TriggerBox(root.Transform, "Checkpoint " + c.Name, p + new Vector3(0f, 3f, 0f), new Vector3(16f, 6f, 4f), q);
            var cp = go.AddComponent<checkpoint>();
            // Equals the checkpoint's place in the manager's array, as both follow file order.
            // Reordering the file's list therefore renumbers them.
            cp.index_ = i;
            var respawn = new GameObject("Respawn Point");
            respawn.Transform.SetParent(go.Transform, false);
            respawn.Transform.SetPositionAndRotation(p + new Vector3(0f, 0.6f, 0f), q);
            cp.respawnPoint = respawn.Transform;
            var mb = new MeshBuilder();
            var right = Vector3.Transform(Vector3.UnitX, q);
            foreach (float s in new[] { -8.5f, 8.5f })
            {
                LowPoly.Prism(mb, p + right * s, 0.2f, 5f, 6, Palette.Steel);
                mb.AddBox(p + right * s + new Vector3(0f, 4.3f, 0f) + right * (s > 0 ? -0.8f : 0.8f), new Vector3(1.6f, 1.2f, 0.1f), new Color(0.2f, 0.75f, 0.95f));
            }
            var visuals = Primitives.CreateObject("Flags", mb.ToMesh("Checkpoint flags"), flagMat);
            visuals.Transform.SetParent(go.Transform, false);
            cp.visuals = visuals.Transform;
            list.Add(cp);
        }
        Checkpoints = root.AddComponent<CheckpointsManager>();
        Checkpoints.checkpoints = list.ToArray();
    }

    private void BuildWater()
    {
        var lake = world.Shape.Layout.Lake;
        var go = new GameObject("Water") { Layer = LayerMask.Water };
        go.Transform.SetParent(world.Root.Transform, false);
        // The box is 6 high, so lowering its centre by 3 and adding 0.2 puts the top 0.2 above the
        // water level. Its sides are 1.5 times the radius, reaching 0.75 of the radius from the
        // centre each way.
        go.Transform.Position = new Vector3(lake.Center[0], lake.WaterLevel - 3f + 0.2f, lake.Center[1]);
        go.AddComponent<BoxCollider>().Size = new Vector3(lake.Radius * 1.5f, 6f, lake.Radius * 1.5f);
        go.AddComponent<WaterSurface>();
        go.AddComponent<WaterTrigger>();
    }

    private void BuildRoadside()
    {
        var root = new GameObject("Roadside");
        root.Transform.SetParent(world.Root.Transform, false);

        // Lamp posts along one road that the car can knock over.
        var road = world.Shape.Roads.First(r => r.Name == file.Poles.Road);
        var poleMesh = new MeshBuilder();
        LowPoly.Prism(poleMesh, Vector3.Zero, 0.14f, 5f, 6, Palette.Steel);
        // The arm reaches out along the post's own +Z, and the yaw given to each post below relies
        // on that.
        poleMesh.AddBox(new Vector3(0f, 5f, 0.5f), new Vector3(0.3f, 0.2f, 1.2f), Palette.Steel);
        var pole = poleMesh.ToMesh("Lamp post");
        var poleMat = new Material("Lamp posts");
        float every = MathF.Max(5f, file.Poles.Spacing), run = 0f;
        int placed = 0;
        // Walks the road's points once, stopping early when Count posts stand; the last point is
        // joined back to the first. A post goes at the start of the segment that brings the run up
        // to the spacing, and the excess is dropped. With points 4 apart and a spacing of 10,
        // posts stand at points 2 and 5, so 12 apart.
        for (int i = 0; i < road.Points.Length && placed < file.Poles.Count; i++)
        {
            var a = road.Points[i];
            var b = road.Points[(i + 1) % road.Points.Length];
            run += Vector2.Distance(a, b);
            if (run < every) continue;
            run = 0f;
            // Never a zero vector: the run was below the spacing before this segment, so a segment
            // of no length would have been skipped above.
            var dir = Vector2.Normalize(b - a);
            var side = new Vector2(dir.Y, -dir.X) * file.Poles.Offset;
            var at = Ground(a.X + side.X, a.Y + side.Y);
            var go = Primitives.CreateObject("Lamp post", pole, poleMat);
            go.Transform.SetParent(root.Transform, false);
            // Turns the arm opposite to the side offset, back over the road. For a road heading +Z
            // and a positive offset the post stands on the +X side and faces -X, at -90 degrees. A
            // negative offset swaps the side and the arm still points inward.
            go.Transform.SetPositionAndRotation(at, MathEx.Euler(0f, MathF.Atan2(-side.X, -side.Y) * MathEx.Rad2Deg, 0f));
            var col = go.AddComponent<BoxCollider>();
            col.Center = new Vector3(0f, 2.5f, 0f);
            col.Size = new Vector3(0.3f, 5f, 0.3f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 80f;
            // Kinematic at first, so forces don't move the post; the body is passed to
            // PolesDestruction, which handles the knock.
            rb.IsKinematic = true;
            go.AddComponent<PolesDestruction>().rb = rb;
            placed++;
        }

        // Crates at junctions that fly when hit.
        var crate = Primitives.Box(new Vector3(1.2f), Palette.RampWood);
        var crateMat = new Material("Crates");
        foreach (var p in file.FallingObjects)
        {
            var go = Primitives.CreateObject("Crate", crate, crateMat);
            go.Transform.SetParent(root.Transform, false);
            // Half the crate's 1.2 edge, so it rests on the ground.
            go.Transform.Position = Ground(p[0], p[1]) + new Vector3(0f, 0.6f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.2f);
            go.AddComponent<fallingObject>();
        }

        // Nitro canisters that spin in place.
        var nitroMesh = new MeshBuilder();
        // The can is built around the origin, from -0.6 up to the cap at 0.9, so that it turns
        // about its own upright axis. Raised by 1.2 when placed, its foot hangs 0.6 above the
        // ground, while the 2.5 trigger cube reaches down to the road and well past the can's
        // sides, so a near pass still touches it.
        LowPoly.Prism(nitroMesh, new Vector3(0f, -0.6f, 0f), 0.45f, 1.2f, 8, new Color(0.2f, 0.55f, 1f));
        LowPoly.Prism(nitroMesh, new Vector3(0f, 0.6f, 0f), 0.2f, 0.3f, 6, Palette.Steel);
        var nitro = nitroMesh.ToMesh("Nitro");
        var nitroMat = new Material("Nitro");
        foreach (var p in file.Nitro)
        {
            var go = Primitives.CreateObject("Nitro", nitro, nitroMat);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = Ground(p[0], p[1]) + new Vector3(0f, 1.2f, 0f);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(2.5f, 2.5f, 2.5f);
            c.IsTrigger = true;
            go.AddComponent<nitroCollectable>();
            go.AddComponent<moveObstacle>().speed = 90f;
        }
    }
}
