using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// Puts the open world into the scene being built: ground, roads, town, nature, ramps and sites,
/// the sun and the sky. Every part yields a progress step so the loading bar moves.
/// </summary>
public sealed class WorldBuilder
{
    private readonly WorldLayout layout;

    public WorldBuilder(WorldLayout layout, MissionsFile? missions = null)
    {
        this.layout = layout;
        Shape = new WorldShape(layout, missions is null ? null : MissionsBuilder.FlatSites(missions));
    }

    public WorldShape Shape { get; }
    public GameObject Root { get; private set; } = null!;

    /// <summary>The ground with its paint map: its colliders are the ground tiles' solids.</summary>
    public Terrain? Terrain { get; private set; }

    public const string MegaRampSite = "Mega Ramp", GarageSite = "Garage", CrashZoneSite = "Crash Zone",
        ParkingLotSite = "Parking Lot", RaceCircuitSite = "Race Circuit", PlayerStartSite = "Player Start";

    /// <summary>The names of the sites Build places for a layout (its named jumps and the fixed places), known before building.</summary>
    public static IEnumerable<string> SiteNames(WorldLayout layout) =>
        layout.Jumps.Select(j => j.Name).Concat([MegaRampSite, GarageSite, CrashZoneSite, ParkingLotSite, RaceCircuitSite, PlayerStartSite]);

    /// <summary>The world object named for each site, so missions and side doors can find their places.</summary>
    public Dictionary<string, Transform> Sites { get; } = new();

    public IEnumerable<float> Build()
    {
        Root = new GameObject("World");
        // What lies on the ground draws before it (paint, then roads and paving), so the ground's
        // covered pixels cost nothing; flat things throw no shadow worth drawing.
        var ground = new Material("Ground") { Texture = GroundTextures.Ground(), GroundPaint = true, RenderQueue = 2100 };
        var road = new Material("Road") { Texture = GroundTextures.Asphalt() };
        var paving = new Material("Paving") { Texture = GroundTextures.Paving() };
        var marks = new Material("Road markings") { Texture = GroundTextures.Paint(), RenderQueue = 1990 };
        var natureMaterial = new Material("Nature");
        var props = new Material("Props");
        var water = new Material("Water") { Transparent = true, RenderQueue = 3000 };

        // Every builder hands back the solids of what it drew; they become colliders at the end, in this order.
        var solids = new List<SolidSpec>();
        // One random stream for the town and then the trees, so a layout's seed always gives the same world.
        var random = new Random(layout.Seed);
        var nature = new NatureArt(Shape);
        var sites = new SiteArt(Shape);

        Sun();
        yield return 0.05f;

        var terrainArt = new TerrainArt(Shape);
        var (tiles, groundSolids) = terrainArt.Build();
        foreach (var tile in tiles)
            Static(tile.Name, tile, ground, casts: false);
        BuildTerrain(terrainArt, groundSolids);
        yield return 0.3f;

        var roadArt = new RoadArt(Shape);
        var (asphalt, lines, forecourts) = roadArt.Build();
        solids.AddRange(roadArt.Surfaces());
        Static("Roads", asphalt, road, casts: false);
        Static("Road markings", lines, marks, casts: false);
        Static("Forecourts", forecourts, paving, casts: false);
        Static("Lake", nature.Water(), water, casts: false);
        yield return 0.45f;

        var town = new TownArt(Shape);
        var (pavements, lawn) = town.Pavements();
        Static("Pavements", pavements, paving, casts: false);
        Static("Plaza lawn", lawn, ground, casts: false);
        solids.AddRange(BuildTown(town, random));
        yield return 0.6f;

        var (trees, treeSolids) = nature.Trees(random);
        Static("Trees", trees, natureMaterial);
        solids.AddRange(treeSolids);
        yield return 0.75f;

        var pb = new MeshBuilder();
        foreach (var j in layout.Jumps)
        {
            var q = MathEx.Euler(0f, j.Yaw, 0f);
            var centre = new Vector3(j.Position[0], 0.02f, j.Position[1]);
            var start = centre - Vector3.Transform(Vector3.UnitZ, q) * (j.Length / 2f);
            solids.Add(RampArt.AddRamp(pb, j.Name, start, j.Yaw, j.Length, j.Height, j.Width, Palette.RampWood));
            Site(j.Name, centre, j.Yaw);
        }
        solids.AddRange(RampArt.AddMegaRamp(pb, layout.MegaRamp));
        solids.AddRange(sites.AddGarageBuilding(pb));
        solids.AddRange(sites.AddCrashZone(pb));
        Static("Props", pb.ToMesh("Props"), props);
        Site(MegaRampSite, new Vector3(layout.MegaRamp.Start[0], 0f, layout.MegaRamp.Start[1]), 0f);
        Site(GarageSite, new Vector3(layout.Garage.Center[0], 0f, layout.Garage.Center[1]), 180f);
        Site(CrashZoneSite, new Vector3(layout.CrashZone.Center[0], 0f, layout.CrashZone.Center[1]), 180f);
        Site(ParkingLotSite, new Vector3(layout.ParkingLot.Center[0], 0f, layout.ParkingLot.Center[1]), 0f);
        var circuitStart = Shape.Roads.First(r => r.Name == "Race Circuit").Points;
        var cs = circuitStart[0];
        var cd = Vector2.Normalize(circuitStart[1] - circuitStart[0]);
        Site(RaceCircuitSite, new Vector3(cs.X, 0f, cs.Y), MathF.Atan2(cd.X, cd.Y) * MathEx.Rad2Deg);
        Site(PlayerStartSite, new Vector3(layout.PlayerStart.Position[0], layout.PlayerStart.Position[1], layout.PlayerStart.Position[2]), layout.PlayerStart.Yaw);
        yield return 0.8f;

        BuildSolids(solids);
        yield return 0.9f;
    }

    /// <summary>Static colliders for everything solid: the ground tiles, ramps, walls, buildings, trees and the world's edge.</summary>
    /// <summary>The terrain over the whole world, its ground colliders under it, its paint the art's weights.</summary>
    private void BuildTerrain(TerrainArt art, List<SolidSpec> groundSolids)
    {
        var go = new GameObject("Terrain");
        go.Transform.SetParent(Root.Transform, false);
        float h = layout.HalfSize;
        go.Transform.Position = new Vector3(-h, 0f, -h);
        var layers = new TerrainLayer[TerrainArt.LayerNames.Length];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = new TerrainLayer(TerrainArt.LayerNames[i], new Texture2D(1, 1) { Name = TerrainArt.LayerNames[i] });
        var weights = art.PaintWeights;
        var data = new TerrainData(new Vector3(2f * h, 200f, 2f * h), layers, weights.GetLength(0));
        data.SetAlphamaps(weights);
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        Terrain = terrain;
        // The paint map starts at the world's corner; the ground's solids are in world positions.
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(go.Transform, false);
        ground.Transform.LocalPosition = new Vector3(h, 0f, h);
        SolidFactory.CreateAll(ground.Transform, groundSolids);
    }

    private void BuildSolids(List<SolidSpec> specs)
    {
        var solids = new GameObject("Solids");
        solids.Transform.SetParent(Root.Transform, false);
        SolidFactory.CreateAll(solids.Transform, specs);
        // Walls beyond the rim hills, so no car leaves the world.
        float h = layout.HalfSize;
        foreach (var (c, size) in new[]
                 {
                     (new Vector3(0, 40, h + 5), new Vector3(2 * h + 20, 120, 10)), (new Vector3(0, 40, -h - 5), new Vector3(2 * h + 20, 120, 10)),
                     (new Vector3(h + 5, 40, 0), new Vector3(10, 120, 2 * h + 20)), (new Vector3(-h - 5, 40, 0), new Vector3(10, 120, 2 * h + 20)),
                 })
            SolidFactory.Create(solids.Transform, SolidSpec.Box("World edge", c, size, 0f, GameLayers.Obstacle).AsWall());
    }

    private void Sun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(Root.Transform, false);
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        RenderSettings.AmbientLight = new Color(0.46f, 0.5f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.74f, 0.82f, 0.9f);
        RenderSettings.FogStartDistance = 180f;
        RenderSettings.FogEndDistance = 900f;
    }

    /// <summary>The town's buildings, batched by look; returns their solids.</summary>
    private List<SolidSpec> BuildTown(TownArt town, Random random)
    {
        var (buildings, solids) = town.Buildings(random);
        // One material per facade look, so the whole town is a handful of batches.
        var byLook = new Dictionary<(int facade, bool lit), MeshBuilder>();
        foreach (var b in buildings)
        {
            if (!byLook.TryGetValue((b.Facade, b.Lit), out var mb)) byLook[(b.Facade, b.Lit)] = mb = new MeshBuilder();
            TownArt.AddBuilding(mb, b);
        }
        foreach (var ((facade, lit), mb) in byLook)
        {
            var wall = Palette.Facades[facade];
            var mat = new Material($"Facade {facade}{(lit ? " lit" : "")}") { Texture = Textures.Windows(wall, lit, facade) };
            Static($"Buildings {facade}{(lit ? " lit" : "")}", mb.ToMesh("Buildings"), mat);
        }
        return solids;
    }

    private GameObject Static(string name, Mesh mesh, Material material, bool casts = true)
    {
        var go = Primitives.CreateObject(name, mesh, material, isStatic: true);
        go.GetComponent<MeshRenderer>()!.CastShadows = casts;
        go.Transform.SetParent(Root.Transform, false);
        return go;
    }

    private void Site(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        Sites[name] = go.Transform;
    }
}
