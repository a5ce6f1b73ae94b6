/*
 * Checks the data that rendering draws from: meshes, materials, textures, colours and the sets of
 * static and dynamic renderers. Much of it concerns change tracking, where a version number rises
 * on a write so that a holder of an older copy can tell it is stale. The rest concerns ownership,
 * where reading Mesh or Material gives an object its own copy while SharedMesh and SharedMaterial
 * leave the common one in place. Geometry tests work out winding, normals and bounds by hand and
 * compare them with the results. Tests that need live objects create an EngineHost first, and the
 * others use plain data.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Engine.Tests.Rendering;

public class SceneDataTests
{
    [Fact]
    public void Mesh_checks_indices_bumps_its_version_and_copies_arrays()
    {
        var m = new Mesh();
        m.Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        // Three vertices allow indices 0 to 2, so 3 is refused; the next list is refused because
        // its length is not a multiple of three.
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        int v = m.Version;
        m.Triangles = [0, 1, 2];
        Assert.True(m.Version > v);
        // The getter hands out a new array, so writing to it must not reach the mesh.
        var copy = m.Vertices;
        copy[0] = new Vector3(9f);
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        v = m.Version;
        m.SetVertices([new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(2f, 0f, 0f)]);
        Assert.True(m.Version > v);
        // The new points run from (0, 0, 0) to (2, 2, 0), so replacing vertices must also refresh
        // the bounds.
        Assert.Equal(new Vector3(2f, 2f, 0f), m.Bounds.Size);
    }

    [Fact]
    public void Part_writes_name_the_vertices_they_touched_until_the_window_takes_them_or_the_whole_mesh_changes()
    {
        var m = new Mesh { Vertices = new Vector3[8], Colors = new Color[8], Normals = new Vector3[8] };
        Assert.False(m.TakeChangedPart(m.Version, out _, out _)); // nothing written in part yet
        // Stands for the version a reader last copied; TakeChangedPart compares against it.
        int copy = m.Version;
        // Touches vertices 2 and 3, while the colour write below touches 6.
        m.SetVertices([new Vector3(5f, 1f, 0f), new Vector3(6f, 1f, 0f)], 2);
        m.SetColors([Color.White], 6);
        Assert.True(m.Version > copy);
        Assert.True(m.TakeChangedPart(copy, out int from, out int to));
        // One range covers both writes, with its end exclusive: 2 up to but not including 7, so
        // the untouched 4 and 5 are sent as well.
        Assert.Equal((2, 7), (from, to));
        Assert.Equal(new Vector3(6f, 1f, 0f), m.VertexSpan[3]);
        Assert.Equal(Color.White, m.ColorSpan[6]);
        Assert.Equal(new Vector3(6f, 1f, 0f), m.Bounds.Max); // grown to the new points

        // The copy is up to date now: the next part starts afresh.
        copy = m.Version;
        m.SetNormals([Vector3.UnitY], 0);
        // Taking the earlier range cleared it; otherwise this one would still reach to 7.
        Assert.True(m.TakeChangedPart(copy, out from, out to));
        Assert.Equal((0, 1), (from, to));

        // A copy older than the part-writes, or a whole change between, sends the whole mesh again.
        int old = m.Version;
        m.SetVertices([Vector3.One], 0);
        copy = m.Version;
        m.SetVertices([Vector3.One], 1);
        // This version is from before the tracked writes began, so no part is enough and the range
        // ends at the full vertex count of 8.
        Assert.False(m.TakeChangedPart(old - 1, out _, out to));
        Assert.Equal(8, to);
        copy = m.Version;
        m.SetVertices([Vector3.One], 1);
        // Replacing a whole array between two part writes must win: the later write at 4 may not
        // narrow the change back to a part.
        m.Colors = new Color[8];
        m.SetVertices([Vector3.One], 4);
        Assert.False(m.TakeChangedPart(copy, out _, out _));

        // Two vertices from index 7 would end at 9, past the 8 that exist; part writes never grow
        // the mesh.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetVertices([Vector3.One, Vector3.One], 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetColors([Color.White], -1));
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_the_whole_list_joins_them()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One] };
        m.SubMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([1, 3, 2], 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles([0, 1, 2], 2));
        // Index 9 is past the four vertices. The refused call leaves sub-mesh 1 as it was, which
        // the next two checks rely on.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1, 9], 1));
        // The joined list follows sub-mesh order, 0 and then 1.
        Assert.Equal([0, 1, 2, 1, 3, 2], m.Triangles);
        Assert.Equal([1, 3, 2], m.GetTriangles(1));
        var copy = m.Clone();
        m.SetTriangles([2, 1, 0], 1);
        // A clone holds its own triangle lists, so the edit to the source after cloning does not
        // show here.
        Assert.Equal([1, 3, 2], copy.GetTriangles(1));
        // Assigning the whole list folds the mesh back into a single sub-mesh.
        m.Triangles = [0, 1, 2];
        Assert.Equal(1, m.SubMeshCount);
    }

    [Fact]
    public void Normals_of_clockwise_faces_point_at_the_viewer()
    {
        // Seen from -Z looking along +Z: up then right is clockwise, so the face looks back at -Z.
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        m.Triangles = [0, 1, 2];
        // The edges from vertex 0 are (0, 1, 0) and (1, 0, 0), and their cross product is (0, 0,
        // -1).
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Worked out again after a dent turns the face round: the new normals, not the old ones added in.
        m.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        // The triangle list is unchanged, but vertices 1 and 2 have swapped places, so the same
        // indices now give +Z.
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitZ, n));
        var cube = Primitives.Cube(2f);
        var verts = cube.VertexSpan.ToArray();
        var norms = cube.NormalSpan.ToArray();
        // The cube is centred on the origin, so a vertex position is itself an outward direction
        // and must agree with its normal.
        for (int i = 0; i < verts.Length; i++)
            Assert.True(Vector3.Dot(verts[i], norms[i]) > 0f, "cube faces point outwards");
        var sphere = Primitives.Sphere(1f, 8, 6);
        var t = sphere.TriangleSpan.ToArray();
        var sv = sphere.VertexSpan.ToArray();
        // Takes three indices at a time. The sum of the corners points away from the sphere's
        // centre, so a positive dot product means outward winding; a triangle without area would
        // fail too, since its cross product is zero.
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(sv[t[i + 1]] - sv[t[i]], sv[t[i + 2]] - sv[t[i]]);
            Assert.True(Vector3.Dot(n, sv[t[i]] + sv[t[i + 1]] + sv[t[i + 2]]) > 0f, "sphere faces wind clockwise from outside");
        }
    }

    [Theory]
    [InlineData(BoxSides.All)]
    [InlineData(BoxSides.PosY | BoxSides.NegX | BoxSides.PosZ | BoxSides.NegZ)]
    [InlineData(BoxSides.NegY)]
    [InlineData(BoxSides.None)]
    public void A_box_gets_only_the_faces_asked_for_each_on_its_own_side_facing_out(BoxSides sides)
    {
        var b = new MeshBuilder();
        // Off the origin and with three different sizes, so a lost offset or a swapped axis shows
        // up.
        var centre = new Vector3(5f, 1f, -2f);
        var size = new Vector3(2f, 4f, 6f);
        b.AddBox(centre, size, Color.White, sides);
        var m = b.ToMesh();
        var verts = m.VertexSpan.ToArray();
        var norms = m.NormalSpan.ToArray();
        var faces = new HashSet<Vector3>();
        // With size (2, 4, 6) the X faces must lie 1 from the centre, the Y faces 2 and the Z
        // faces 3. The set folds the repeated normals of a face into one entry.
        for (int i = 0; i < verts.Length; i++)
        {
            faces.Add(norms[i]);
            // On the face's own plane: half the box's size out from the centre along the normal.
            Assert.Equal(Vector3.Dot(size / 2f, Vector3.Abs(norms[i])), Vector3.Dot(verts[i] - centre, norms[i]), 4);
        }
        var wanted = new HashSet<Vector3>();
        if (sides.HasFlag(BoxSides.PosX)) wanted.Add(Vector3.UnitX);
        if (sides.HasFlag(BoxSides.NegX)) wanted.Add(-Vector3.UnitX);
        if (sides.HasFlag(BoxSides.PosY)) wanted.Add(Vector3.UnitY);
        if (sides.HasFlag(BoxSides.NegY)) wanted.Add(-Vector3.UnitY);
        if (sides.HasFlag(BoxSides.PosZ)) wanted.Add(Vector3.UnitZ);
        if (sides.HasFlag(BoxSides.NegZ)) wanted.Add(-Vector3.UnitZ);
        Assert.Equal(wanted, faces);
        // A face brings six vertices, so four sides give 24 and None gives an empty mesh.
        Assert.Equal(wanted.Count * 6, verts.Length);
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_while_the_shared_one_stays_shared()
    {
        using var host = new EngineHost();
        var shared = new Material("Paint") { Color = Color.Red };
        var a = Primitives.CreateObject("A", Primitives.Cube(), shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject("B", Primitives.Cube(), shared).GetComponent<MeshRenderer>()!;
        // Reading Material gives this renderer its own copy before the colour is set. The check on
        // b goes through SharedMaterial, because reading its Material would make a copy there as
        // well.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, a.Material.Color);
        // Once the copy exists, both properties return it.
        Assert.Same(a.Material, a.SharedMaterial);
        a.Material.SetColor("_TintColor", Color.Green);
        Assert.Equal(Color.Green, a.SharedMaterial!.GetColor("_TintColor"));
        // The tint was set on the copy alone, so the shared material still answers with white.
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
    }

    [Fact]
    public void Static_set_changes_when_static_objects_come_go_or_hide_but_not_when_they_move()
    {
        using var host = new EngineHost();
        var world = RenderWorld.Of(host.Engine);
        var mat = new Material();
        var go = Primitives.CreateObject("Wall", Primitives.Cube(), mat, isStatic: true);
        Assert.Contains(go.GetComponent<MeshRenderer>()!, world.StaticRenderers);
        int v = world.StaticVersion;
        // Moving a static object leaves the version alone, so a cache keyed on StaticVersion gets
        // no sign of the move.
        go.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(v, world.StaticVersion);
        go.SetActive(false);
        Assert.True(world.StaticVersion > v);
        Assert.Empty(world.StaticRenderers);
        v = world.StaticVersion;
        go.SetActive(true);
        Assert.True(world.StaticVersion > v);
        v = world.StaticVersion;
        // Changing the flag on a live renderer moves it from one set to the other.
        go.GetComponent<MeshRenderer>()!.IsStatic = false;
        Assert.True(world.StaticVersion > v);
        Assert.Contains(go.GetComponent<MeshRenderer>()!, world.DynamicRenderers);
        Assert.Empty(world.StaticRenderers);
        go.GetComponent<MeshRenderer>()!.IsStatic = true;
        // Read after the object became static again, so only the destruction can account for the
        // next rise.
        v = world.StaticVersion;
        EngineObject.Destroy(go);
        // A frame runs after Destroy before the sets are checked, so the removal has taken effect.
        host.Step();
        Assert.True(world.StaticVersion > v);
        Assert.Empty(world.StaticRenderers);
        Assert.Empty(world.DynamicRenderers);
    }

    [Fact]
    public void Mesh_of_a_filter_is_copied_on_first_use_so_deforming_one_object_leaves_the_others()
    {
        using var host = new EngineHost();
        var mesh = Primitives.Cube();
        var a = Primitives.CreateObject("A", mesh, new Material()).GetComponent<MeshFilter>()!;
        var b = Primitives.CreateObject("B", mesh, new Material()).GetComponent<MeshFilter>()!;
        // The first read of Mesh makes the copy and puts it in place of the shared mesh for this
        // filter only.
        var own = a.Mesh!;
        Assert.NotSame(mesh, own);
        own.SetVertices(new Vector3[own.VertexCount]);
        Assert.Same(mesh, b.SharedMesh);
        // The copy was flattened to zeros; a cube corner away from zero shows the shared mesh was
        // not.
        Assert.NotEqual(Vector3.Zero, mesh.VertexSpan[0]);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        using var host = new EngineHost();
        var go = Primitives.CreateObject("Box", Primitives.Box(new Vector3(2f, 1f, 4f)), new Material());
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        // A quarter turn about Y swaps width and depth, so 2 by 4 becomes 4 by 2.
        go.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        var b = go.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(10f, 0f, 0f), b.Center);
        Assert.Equal(4f, b.Size.X, 1e-4f);
        Assert.Equal(2f, b.Size.Z, 1e-4f);
    }

    /// <summary>
    /// The texture is four wide: column 5 repeats to 1 and clamps to 3, and column -1 repeats to 3.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, 5, 1, 1)]
    [InlineData(TextureWrapMode.Clamp, 5, 1, 3)]
    [InlineData(TextureWrapMode.Repeat, -1, 3, 3)]
    public void Texture_pixels_wrap_or_clamp(TextureWrapMode wrap, int x, int expectRepeatX, int expectX)
    {
        var t = new Texture2D(4, 2) { WrapMode = wrap };
        // Red holds the column number divided by four, so the value read back tells which column
        // was sampled.
        for (int i = 0; i < 4; i++) t.SetPixel(i, 0, new Color(i / 4f, 0f, 0f));
        int v = t.Version;
        t.Apply();
        Assert.True(t.Version > v);
        int expected = wrap == TextureWrapMode.Repeat ? expectRepeatX : expectX;
        Assert.Equal(expected / 4f, t.GetPixel(x, 0).R, 1e-6f);
    }

    [Fact]
    public void Colours_convert_to_bytes_and_parse_from_html()
    {
        var c = Color.FromBytes(255, 128, 0, 64);
        Assert.Equal((255, 128, 0, 64), ((int)c.R8, (int)c.G8, (int)c.B8, (int)c.A8));
        Assert.True(Color.TryParseHtml("#FF8000", out var p));
        // The parsed text has no alpha and comes out opaque, so the alpha of 64 is replaced before
        // comparing.
        Assert.Equal(c.WithAlpha(1f), p);
        Assert.False(Color.TryParseHtml("#12", out _));
        // A channel above 1 is held at 255 and does not wrap round as a byte.
        Assert.Equal((byte)255, new Color(2f, 0f, 0f).R8);
    }
}
