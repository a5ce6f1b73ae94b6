/*
 * Builds the run-up in one pass over height samples taken along its length: each pair of
 * neighbouring samples becomes one deck slab, which goes both into the drawn mesh and into
 * separate vertex and triangle lists for the collider. Rails, start line, sides and back wall go
 * only into the drawn mesh, so of the run-up's own shape just the deck is solid. The launcher is
 * built apart, with its own mesh and a trigger box. Shape and heights come from the track file's
 * profile, so the file must have passed its check before Build is called.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The run-up the car rolls down: the start deck on its tower, the drop, the flat stretch and the
/// kicker, all one static mesh with its surface as a triangle-mesh collider; yellow rails along the
/// edges, the start line, and the launcher's boost pad under its orange arch with the trigger that
/// throws the car.
/// </summary>
public static class RunUpBuilder
{
    private static readonly Color Deck = new(0.23f, 0.24f, 0.27f);
    private static readonly Color Side = new(0.6f, 0.59f, 0.56f);
    private static readonly Color SideDark = new(0.46f, 0.45f, 0.43f);
    private static readonly Color Edge = new(0.95f, 0.93f, 0.86f);
    private static readonly Color Boost = new(1f, 0.45f, 0.08f);

    /// <summary>
    /// What Build hands back: the root holding all of it, the component on the launcher's trigger,
    /// and the transform marking where the car starts.
    /// </summary>
    public sealed record Parts(GameObject Root, C_Launcher Launcher, Transform SpawnPoint);

    /// <summary>
    /// Needs a checked file: Profile throws before the check has passed, and the launcher entry is
    /// read without a null test.
    /// </summary>
    public static Parts Build(Transform parent, CrashTrackFile file)
    {
        var p = file.Profile;
        var root = new GameObject("Run-up");
        root.Transform.SetParent(parent, false);
        var samples = p.Samples(1f);
        float hw = p.Width / 2f;

        var b = new MeshBuilder();
        var surface = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i + 1 < samples.Count; i++)
        {
            // A sample's X is the distance along the track (world z) and its Y is the height
            // there.
            var (z0, y0) = (samples[i].X, samples[i].Y);
            var (z1, y1) = (samples[i + 1].X, samples[i + 1].Y);
            Vector3 l0 = new(-hw, y0, z0), r0 = new(hw, y0, z0), l1 = new(-hw, y1, z1), r1 = new(hw, y1, z1);
            bool kicker = z0 >= p.KickerStart - 0.5f;
            // Kicker stripes alternate on the parity of z0 * 0.7 cut to a whole number, so each is
            // about 1.4 m long: z0 = 10 gives 7, dark; z0 = 12 gives 8, striped.
            var deck = kicker && ((int)(z0 * 0.7f) & 1) == 0 ? Palette.RampStripe : kicker ? new Color(0.12f, 0.12f, 0.13f) : Deck;
            b.AddTriangleFacing(l0, l1, r1, Vector3.UnitY, deck);
            b.AddTriangleFacing(l0, r1, r0, Vector3.UnitY, deck);
            // White edge lines, a hair above the deck.
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                float x0 = side * (hw - 0.5f), x1 = side * (hw - 0.25f);
                b.AddTriangleFacing(new(x0, y0 + 0.02f, z0), new(x0, y1 + 0.02f, z1), new(x1, y1 + 0.02f, z1), Vector3.UnitY, Edge);
                b.AddTriangleFacing(new(x0, y0 + 0.02f, z0), new(x1, y1 + 0.02f, z1), new(x1, y0 + 0.02f, z0), Vector3.UnitY, Edge);
                // The solid side down to the ground, in bands.
                var sideColour = ((int)(z0 / 6f) & 1) == 0 ? Side : SideDark;
                var outward = Vector3.UnitX * side;
                // The side's foot lies 0.1 m below zero height, so no slit shows between it and
                // the ground.
                Vector3 t0 = new(side * hw, y0, z0), t1 = new(side * hw, y1, z1), g0 = new(side * hw, -0.1f, z0), g1 = new(side * hw, -0.1f, z1);
                // Where both ends of the slab are within 5 cm of the ground there is no side worth
                // drawing.
                if (y0 > 0.05f || y1 > 0.05f)
                {
                    b.AddTriangleFacing(t0, t1, g1, outward, sideColour);
                    b.AddTriangleFacing(t0, g1, g0, outward, sideColour);
                }
            }
            // Slabs share no vertices; each adds four, in the order l0, r0, l1, r1, so at + 2 is
            // l1 and at + 3 is r1. The two triangles split the slab along the same diagonal as the
            // drawn deck.
            int at = surface.Count;
            surface.Add(l0); surface.Add(r0); surface.Add(l1); surface.Add(r1);
            // Wound so their faces point up: the triangles are one-sided.
            AddUp(surface, triangles, at, at + 2, at + 3);
            AddUp(surface, triangles, at, at + 3, at + 1);
        }
        // The deck's back wall and the kicker's face above the arena.
        b.AddBox(new Vector3(0f, p.Height / 2f, p.Start - 0.25f), new Vector3(p.Width, p.Height, 0.5f), SideDark);
        b.AddQuad(new Vector3(0f, p.LipHeight / 2f, p.Lip), Vector3.UnitZ, Vector3.UnitY, hw, p.LipHeight / 2f, Palette.RampStripe);
        // Rails and start line add to the same builder, so they must come before ToMesh or they
        // would be missing from the mesh.
        Rails(b, p);
        StartLine(b, p);
        Primitives.CreateObject("Run-up Deck", b.ToMesh("Run-up"), new Material("Run-up"), isStatic: true).Transform.SetParent(root.Transform, false);

        var ground = new GameObject("Run-up Surface") { Layer = GameLayers.Road, Tag = "Road" };
        ground.Transform.SetParent(root.Transform, false);
        ground.AddComponent<MeshCollider>().SetMesh(surface.ToArray(), triangles.ToArray());

        var launcher = Launcher(root.Transform, file, p);
        var spawn = new GameObject("Spawn Point");
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.Position = p.SpawnPoint;
        return new Parts(root, launcher, spawn.Transform);
    }

    /// <summary>
    /// Takes the normal from the cross product of two edges and swaps the last two corners if it
    /// points down. For (-1,0,0), (-1,0,1), (1,0,1) the normal is (0,2,0), so the order is kept.
    /// </summary>
    private static void AddUp(List<Vector3> v, List<int> t, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.Y >= 0f) { t.Add(a); t.Add(b); t.Add(c); }
        else { t.Add(a); t.Add(c); t.Add(b); }
    }

    /// <summary>Yellow rails on posts along both edges, from the deck to the kicker's foot.</summary>
    private static void Rails(MeshBuilder b, RunUpProfile p)
    {
        float hw = p.Width / 2f + 0.15f;
        for (float z = p.Start + 0.5f; z < p.KickerStart; z += 3f)
        {
            float y = p.HeightAt(z);
            foreach (float side in stackalloc[] { -1f, 1f })
                b.AddBox(new Vector3(side * hw, y + 0.5f, z), new Vector3(0.12f, 1f, 0.12f), Palette.Steel);
        }
        // Bars follow the profile in 1 m steps, each joining the heights at its two ends.
        for (float z = p.Start; z < p.KickerStart; z += 1f)
        {
            float y0 = p.HeightAt(z), y1 = p.HeightAt(z + 1f);
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var a = new Vector3(side * hw, y0 + 0.95f, z);
                var c = new Vector3(side * hw, y1 + 0.95f, z + 1f);
                var mid = (a + c) / 2f;
                // The sign is turned because a positive pitch tips the far end down: a fall of
                // 0.325 m over 1 m gives +18 degrees.
                float pitch = -MathF.Atan2(y1 - y0, 1f) * MathEx.Rad2Deg;
                var q = MathEx.Euler(pitch, 0f, 0f);
                // A short box turned to the slope.
                var h = new Vector3(0.09f, 0.09f, 0.52f);
                // Corner of the bar from signs of -1 or 1, scaled by the half sizes, turned to the
                // slope and moved to the middle.
                Vector3 P(float x, float yy, float zz) => mid + Vector3.Transform(new Vector3(x * h.X, yy * h.Y, zz * h.Z), q);
                var top = Vector3.Transform(Vector3.UnitY, q);
                var outer = Vector3.UnitX * side;
                // Only the top, outer and inner faces are drawn; the inner one is shaded darker.
                // Passing side as x picks the outer face on either edge.
                b.AddTriangleFacing(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), top, Palette.RampStripe);
                b.AddTriangleFacing(P(-1, 1, -1), P(1, 1, 1), P(1, 1, -1), top, Palette.RampStripe);
                b.AddTriangleFacing(P(side, 1, -1), P(side, 1, 1), P(side, -1, 1), outer, Palette.RampStripe);
                b.AddTriangleFacing(P(side, 1, -1), P(side, -1, 1), P(side, -1, -1), outer, Palette.RampStripe);
                b.AddTriangleFacing(P(-side, 1, -1), P(-side, -1, 1), P(-side, 1, 1), -outer, LowPoly.Shade(Palette.RampStripe, 0.8f));
                b.AddTriangleFacing(P(-side, 1, -1), P(-side, -1, -1), P(-side, -1, 1), -outer, LowPoly.Shade(Palette.RampStripe, 0.8f));
            }
        }
    }

    /// <summary>A chequered start line across the deck just ahead of the car.</summary>
    private static void StartLine(MeshBuilder b, RunUpProfile p)
    {
        float z = p.SpawnPoint.Z + 3.2f, y = p.Height + 0.025f;
        int cells = 12;
        // Half a metre is left free at each end, so the chequers stop at the inner edge of the
        // white lines; a 9 m deck gives cells of 0.67 m.
        float cw = (p.Width - 1f) / cells;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < cells; i++)
            {
                var c = ((i + row) & 1) == 0 ? Color.White : new Color(0.05f, 0.05f, 0.06f);
                b.AddBox(new Vector3(-p.Width / 2f + 0.5f + (i + 0.5f) * cw, y, z + row * cw), new Vector3(cw, 0.01f, cw), c);
            }
    }

    /// <summary>The boost pad and its arch, and the trigger that launches the car.</summary>
    private static C_Launcher Launcher(Transform parent, CrashTrackFile file, RunUpProfile p)
    {
        var l = file.Launcher!;
        float y = p.HeightAt(l.Z);
        var b = new MeshBuilder();
        float hw = p.Width / 2f;
        // Chevrons on the pad, pointing down the track.
        for (int i = 0; i < 3; i++)
        {
            // Middle of each third of the pad: with Z = 50 and Length = 3 the chevrons stand at
            // 49, 50 and 51.
            float z = l.Z - l.Length / 2f + (i + 0.5f) * l.Length / 3f;
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                // Each chevron is two mirrored triangles meeting at the tip. Heights are read from
                // the profile point by point, so the pad follows a slope.
                var tip = new Vector3(0f, p.HeightAt(z + 0.4f) + 0.04f, z + 0.4f);
                var outer = new Vector3(side * (hw - 0.8f), p.HeightAt(z - 0.4f) + 0.04f, z - 0.4f);
                var inner = new Vector3(side * 0.2f, p.HeightAt(z) + 0.04f, z - 0.1f);
                b.AddTriangleFacing(tip, outer, inner, Vector3.UnitY, Boost);
            }
        }
        foreach (float side in stackalloc[] { -1f, 1f })
            b.AddBox(new Vector3(side * (hw + 0.4f), y + 2.5f, l.Z), new Vector3(0.5f, 5f, 0.5f), Boost);
        // The beam is 1.3 m wider than the deck, which brings its ends flush with the posts' outer
        // faces, and it overlaps their tops by 0.1 m.
        b.AddBox(new Vector3(0f, y + 5.2f, l.Z), new Vector3(p.Width + 1.3f, 0.6f, 0.6f), Boost);
        // A thin pale plate on the beam's near face, the side the car comes from.
        b.AddBox(new Vector3(0f, y + 5.2f, l.Z - 0.31f), new Vector3(p.Width * 0.6f, 0.35f, 0.02f), new Color(1f, 0.9f, 0.5f));
        var look = Primitives.CreateObject("Launcher Arch", b.ToMesh("Launcher"), new Material("Launcher") { Unlit = true }, isStatic: true);
        look.Transform.SetParent(parent, false);

        var go = new GameObject("Launcher");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(0f, y + 1.5f, l.Z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Spans the deck's width and reaches from the deck height at the launcher's middle to 3 m
        // above it.
        box.Size = new Vector3(p.Width, 3f, l.Length);
        return go.AddComponent<C_Launcher>();
    }
}
