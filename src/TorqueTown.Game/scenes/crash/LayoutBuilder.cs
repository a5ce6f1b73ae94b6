using System.Globalization;
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// One crash layout as a scene object: its field and track in the layout's colours (split round a
/// gap when it has one, with a fail zone in the water at the bottom), distance lines and boards
/// counted from the launcher, the finish gate with its trigger, the tyre wall at the arena's end,
/// its obstacles, and its light. The layout manager switches every layout off; the crash
/// controller switches on the one played.
/// </summary>
public static class LayoutBuilder
{
    /// <summary>Half the field's width, and how far it runs behind the start tower, metres.</summary>
    public const float FieldHalfWidth = 140f, FieldBehind = 90f;

    /// <summary>Half the width of the track strip painted down the arena.</summary>
    public const float TrackHalfWidth = 13f;

    public static GameObject Build(Transform parent, CrashTrackFile file, int index, Light sun)
    {
        var spec = file.Layouts![index];
        var p = file.Profile;
        var theme = CrashThemes.Named(spec.Theme!);
        var root = new GameObject($"Layout {index} {spec.Name}");
        root.Transform.SetParent(parent, false);
        var lighting = root.AddComponent<ArenaLighting>();
        lighting.theme = theme;
        lighting.sun = sun;

        float end = p.Lip + file.ArenaLength;
        // Three static meshes of their own materials, merged apart: the flat ground casts no shadow,
        // the boards along the track do, and the far end (the gate and the tyre wall) is left out of
        // the sun's shadow until the car comes near it.
        var ground = new MeshBuilder();
        var boards = new MeshBuilder();
        var farEnd = new MeshBuilder();
        Field(root.Transform, ground, spec, p, theme, end);
        Markings(ground, boards, file, spec, end);
        FinishGate(root.Transform, farEnd, spec);
        TyreWall(root.Transform, farEnd, end);
        Part(root.Transform, "Field", index, ground, casts: false);
        Part(root.Transform, "Boards", index, boards, casts: true);
        Part(root.Transform, "Far End", index, farEnd, casts: true);

        var props = new GameObject("Obstacles");
        props.Transform.SetParent(root.Transform, false);
        var factory = new CrashPropFactory();
        for (int i = 0; i < spec.Obstacles!.Count; i++) factory.Build(props.Transform, spec.Obstacles[i], index * 100 + i);
        return root;
    }

    private static void Part(Transform root, string name, int index, MeshBuilder b, bool casts)
    {
        if (b.VertexCount == 0) return;
        var go = Primitives.CreateObject(name, b.ToMesh($"{name} {index}"), new Material($"Layout {index} {name}"), isStatic: true);
        go.Transform.SetParent(root, false);
        go.GetComponent<MeshRenderer>()!.CastShadows = casts;
    }

    private static void Field(Transform root, MeshBuilder b, CrashTrackFile.LayoutSpec spec, RunUpProfile p, CrashTheme theme, float end)
    {
        float start = p.Start - FieldBehind;
        var gap = spec.Gap;
        // The solid ground, as one box or two either side of the gap.
        if (gap is null) Ground(root, start, end + 30f);
        else
        {
            Ground(root, start, gap.Start);
            Ground(root, gap.End, end + 30f);
            Pit(root, b, gap, theme);
        }
        // Field and track, in strips across, with the track lighter in bands so speed reads.
        for (float z = start; z < end + 30f; z += 10f)
        {
            float z1 = MathF.Min(z + 10f, end + 30f);
            if (gap is not null && z1 > gap.Start && z < gap.End)
            {
                if (z < gap.Start) Strip(b, z, gap.Start, theme, p);
                if (z1 > gap.End) Strip(b, gap.End, z1, theme, p);
                continue;
            }
            Strip(b, z, z1, theme, p);
        }
    }

    private static void Strip(MeshBuilder b, float z0, float z1, CrashTheme theme, RunUpProfile p)
    {
        bool band = ((int)MathF.Floor(z0 / 10f) & 1) == 0;
        var field = band ? theme.Field : theme.FieldDark;
        Flat(b, -FieldHalfWidth, -TrackHalfWidth, z0, z1, 0.01f, field);
        Flat(b, TrackHalfWidth, FieldHalfWidth, z0, z1, 0.01f, field);
        // The track is only painted where the car flies: from the run-up's foot on.
        var track = z0 >= p.SlopeEnd - 5f ? (band ? theme.Track : LowPoly.Shade(theme.Track, 1.12f)) : field;
        Flat(b, -TrackHalfWidth, TrackHalfWidth, z0, z1, 0.012f, track);
    }

    private static void Flat(MeshBuilder b, float x0, float x1, float z0, float z1, float y, Color c)
    {
        b.AddTriangleFacing(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), Vector3.UnitY, c);
        b.AddTriangleFacing(new(x0, y, z0), new(x1, y, z1), new(x1, y, z0), Vector3.UnitY, c);
    }

    private static void Ground(Transform root, float z0, float z1)
    {
        var go = new GameObject("Ground") { Layer = GameLayers.Ground };
        go.Transform.SetParent(root, false);
        go.Transform.Position = new Vector3(0f, -2f, (z0 + z1) / 2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(FieldHalfWidth * 2f, 4f, z1 - z0);
    }

    /// <summary>The gap: rock walls down to dark water, and the fail zone just under its surface.</summary>
    private static void Pit(Transform root, MeshBuilder b, CrashTrackFile.GapSpec gap, CrashTheme theme)
    {
        var rock = LowPoly.Shade(theme.FieldDark, 0.7f);
        foreach (float z in stackalloc[] { gap.Start, gap.End })
        {
            var facing = z == gap.Start ? Vector3.UnitZ : -Vector3.UnitZ;
            b.AddQuad(new Vector3(0f, -gap.Depth / 2f, z), facing, Vector3.UnitY, FieldHalfWidth, gap.Depth / 2f, rock);
            // A hazard stripe along the edge.
            for (float x = -TrackHalfWidth; x < TrackHalfWidth; x += 2f)
                b.AddBox(new Vector3(x + 0.5f, 0.03f, z - facing.Z * 0.4f), new Vector3(1f, 0.04f, 0.8f), Palette.RampStripe);
        }
        b.AddQuad(new Vector3(0f, -gap.Depth + 1f, (gap.Start + gap.End) / 2f), Vector3.UnitY, Vector3.UnitZ, FieldHalfWidth, gap.Length / 2f, new Color(0.1f, 0.22f, 0.32f));
        var bottom = new GameObject("Pit Bottom") { Layer = GameLayers.Ground };
        bottom.Transform.SetParent(root, false);
        bottom.Transform.Position = new Vector3(0f, -gap.Depth - 1f, (gap.Start + gap.End) / 2f);
        bottom.AddComponent<BoxCollider>().Size = new Vector3(FieldHalfWidth * 2f, 2f, gap.Length);
        var fail = new GameObject("Level Fail");
        fail.Transform.SetParent(root, false);
        fail.Transform.Position = new Vector3(0f, -gap.Depth + 1.5f, (gap.Start + gap.End) / 2f);
        var box = fail.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(FieldHalfWidth * 2f, 3f, gap.Length);
        fail.AddComponent<levelFail>();
    }

    /// <summary>Lines across the track every 25 m from the launcher, and a board with the distance every 50.</summary>
    private static void Markings(MeshBuilder lines, MeshBuilder b, CrashTrackFile file, CrashTrackFile.LayoutSpec spec, float end)
    {
        float from = file.Launcher!.Z;
        var gap = spec.Gap;
        for (int m = 25; from + m < end; m += 25)
        {
            float z = from + m;
            if (z < file.Profile.Lip + 2f || z > spec.Finish - 2f && z < spec.Finish + 2f) continue;
            if (gap is not null && z > gap.Start - 1f && z < gap.End + 1f) continue;
            Flat(lines, -TrackHalfWidth, TrackHalfWidth, z - 0.2f, z + 0.2f, 0.02f, new Color(0.96f, 0.96f, 0.94f, 1f));
            if (m % 50 != 0) continue;
            string text = m.ToString(CultureInfo.InvariantCulture) + "M";
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var at = new Vector3(side * (TrackHalfWidth + 4f), 0f, z);
                b.AddBox(at + new Vector3(0f, 2.2f, 0.1f), new Vector3(text.Length * 0.42f * 6f * 0.5f + 1.2f, 2.6f, 0.2f), new Color(0.1f, 0.1f, 0.12f));
                foreach (float x in stackalloc[] { -1f, 1f })
                    b.AddBox(at + new Vector3(x * (text.Length * 0.63f), 0.5f, 0.1f), new Vector3(0.2f, 1f, 0.2f), Palette.Steel);
                BlockLetters.Add(b, text, at + new Vector3(0f, 2.2f, -0.05f), -Vector3.UnitZ, 0.3f, Palette.RampStripe);
            }
        }
    }

    /// <summary>A chequered gate across the track at the finish, and its trigger.</summary>
    private static void FinishGate(Transform root, MeshBuilder b, CrashTrackFile.LayoutSpec spec)
    {
        float z = spec.Finish, hw = TrackHalfWidth + 1f, h = 9f;
        foreach (float side in stackalloc[] { -1f, 1f })
            b.AddBox(new Vector3(side * hw, h / 2f, z), new Vector3(0.8f, h, 0.8f), Color.White);
        int cells = 26;
        float cw = hw * 2f / cells;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < cells; i++)
            {
                var c = ((i + row) & 1) == 0 ? Color.White : new Color(0.05f, 0.05f, 0.06f);
                b.AddBox(new Vector3(-hw + (i + 0.5f) * cw, h - 0.4f - row * cw, z), new Vector3(cw, cw, 0.3f), c);
            }
        // A chequered line on the track (thin enough that its shadow would not show).
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < cells; i++)
                if (((i + row) & 1) == 0)
                    b.AddBox(new Vector3(-hw + (i + 0.5f) * cw, 0.025f, z - cw / 2f + row * cw), new Vector3(cw, 0.01f, cw), Color.White);
        var go = new GameObject("Finish");
        go.Transform.SetParent(root, false);
        go.Transform.Position = new Vector3(0f, h / 2f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wide and tall: a car that flies over the gate, or tumbles past its posts, has still finished.
        box.Size = new Vector3(FieldHalfWidth * 2f, 60f, 3f);
        go.AddComponent<C_Finisher>();
    }

    /// <summary>A wall of stacked tyres across the arena's end, where a car that flies the whole way stops.</summary>
    private static void TyreWall(Transform root, MeshBuilder b, float end)
    {
        float hw = 40f;
        for (float x = -hw; x <= hw; x += 1.1f)
            for (int row = 0; row < 5; row++)
            {
                var c = ((int)((x + hw) / 1.1f) + row) % 3 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.08f, 0.08f, 0.09f);
                // Eight-sided; each rests on the tyre under it, so only the top row shows a top.
                LowPoly.Prism(b, new Vector3(x, row * 0.42f, end), 0.52f, 0.4f, 8, c, lid: row == 4);
            }
        var go = new GameObject("Tyre Wall") { Layer = GameLayers.Obstacle, Tag = "Wall" };
        go.Transform.SetParent(root, false);
        go.Transform.Position = new Vector3(0f, 1.05f, end);
        go.AddComponent<BoxCollider>().Size = new Vector3(hw * 2f + 1f, 2.1f, 1.2f);
    }
}
