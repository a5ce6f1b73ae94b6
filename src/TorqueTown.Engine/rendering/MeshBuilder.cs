/*
 * Collects triangles in parallel lists and turns them into a Mesh, with ready-made shapes built on
 * top. Boxes are made of quads, and quads and hinted triangles all end in AddTriangle, which
 * appends three new vertices and their indices. ToMesh copies the lists without emptying them, so
 * a builder can go on growing and be built again. Each shape method in Primitives fills a builder
 * of its own, and CreateObject puts a finished mesh and a material on a new GameObject.
 */
using System.Numerics;

namespace TorqueTown.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes: every triangle gets its own vertices and face normal, so
/// faces read as facets under the light. Triangles can be oriented towards a hint direction.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first four lists run in step, one entry per vertex, while t holds indices into them,
    /// three per triangle. Anything that adds a vertex must add to all four, or later normals,
    /// colours and texture coordinates land on the wrong corners.
    /// </summary>
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Color> c = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> t = new();

    public int VertexCount => v.Count;

    /// <summary>Adds a triangle as given (clockwise seen from its front).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 d, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        // For corners clockwise from the front this cross product points out of the front: a =
        // (0,0,0), b = (0,0,1), d = (1,0,0) gives (0,1,0), a triangle facing up.
        var normal = Vector3.Cross(b - a, d - a).Normalized();
        // Taken before the corners are added, so it is the index of the first of them.
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        n.Add(normal); n.Add(normal); n.Add(normal);
        c.Add(color); c.Add(color); c.Add(color);
        uv.Add(uvA); uv.Add(uvB); uv.Add(uvC);
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }

    /// <summary>Adds a triangle with a colour per corner (colours and texture coordinates blend across it).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 d, Color colorA, Color colorB, Color colorC, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var normal = Vector3.Cross(b - a, d - a).Normalized();
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        n.Add(normal); n.Add(normal); n.Add(normal);
        c.Add(colorA); c.Add(colorB); c.Add(colorC);
        uv.Add(uvA); uv.Add(uvB); uv.Add(uvC);
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }

    /// <summary>Adds a triangle turned so its front faces along the outward hint.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 d, Vector3 outward, Color color)
    {
        // Swapping two corners reverses the winding and so the normal. Only the sign of the dot
        // product counts, so outward needs no unit length; at exactly zero the given order stays.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), outward) < 0f) (b, d) = (d, b);
        AddTriangle(a, b, d, color);
    }

    /// <summary>Adds a triangle turned to face along outward, each corner keeping its texture coordinate.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 d, Vector3 outward, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvD)
    {
        // The texture coordinates swap along with their corners, otherwise the turned triangle
        // would show its texture mirrored.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), outward) < 0f)
        {
            (b, d) = (d, b);
            (uvB, uvD) = (uvD, uvB);
        }
        AddTriangle(a, b, d, color, uvA, uvB, uvD);
    }

    /// <summary>A rectangle centred at c with normal nrm, half-size along the two axes.</summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 upHint, float halfWidth, float halfHeight, Color color)
    {
        var nn = normal.Normalized();
        // Keeps only the part of the hint lying in the quad's plane. A hint parallel to the normal
        // leaves nothing, and the next line then tries the Z axis.
        var vAxis = MathEx.ProjectOnPlane(upHint, nn).Normalized();
        if (vAxis == Vector3.Zero) vAxis = MathEx.ProjectOnPlane(Vector3.UnitZ, nn).Normalized();
        // Points to the right for someone looking at the front with vAxis up. The corners p0 to p3
        // therefore run bottom left, top left, top right, bottom right, which is clockwise.
        var uAxis = Vector3.Cross(nn, vAxis);
        var u = uAxis * halfWidth;
        var w = vAxis * halfHeight;
        Vector3 p0 = center - u - w, p1 = center - u + w, p2 = center + u + w, p3 = center + u - w;
        AddTriangle(p0, p1, p2, color, new(0, 0), new(0, 1), new(1, 1));
        AddTriangle(p0, p2, p3, color, new(0, 0), new(1, 1), new(1, 0));
    }

    /// <summary>An axis-aligned box, with only the chosen faces (all six unless told).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color, BoxSides sides = BoxSides.All)
    {
        var h = size * 0.5f;
        // The half-sizes follow AddQuad's axes: with normal X and up Y the width runs along Z. A
        // box of size (2, 4, 6) gets this face at x = 1, with half-width 3 and half-height 2. The
        // Y faces take Z as their hint, since Y would be parallel to their normal.
        if ((sides & BoxSides.PosX) != 0) AddQuad(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((sides & BoxSides.NegX) != 0) AddQuad(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((sides & BoxSides.PosY) != 0) AddQuad(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        if ((sides & BoxSides.NegY) != 0) AddQuad(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        if ((sides & BoxSides.PosZ) != 0) AddQuad(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        if ((sides & BoxSides.NegZ) != 0) AddQuad(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh { Name = name };
        // Vertices must be set before Triangles, whose setter checks each index against the vertex
        // count and throws if one lies outside. This setter also works out the bounds.
        m.Vertices = v.ToArray();
        m.Normals = n.ToArray();
        m.Colors = c.ToArray();
        m.UV = uv.ToArray();
        m.Triangles = t.ToArray();
        return m;
    }
}

/// <summary>Ready-made low-poly shapes, centred on the origin.</summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.White);
        return b.ToMesh("Box");
    }

    /// <summary>A flat square in the XZ plane facing up, split into cells (texture coordinates 0..1 across).</summary>
    public static Mesh Plane(float width, float depth, int cells = 1, Color? color = null)
    {
        // Keeps the divisions below from dividing by zero; a count under 1 gives a single cell.
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        var col = color ?? Color.White;
        float cw = width / cells, cd = depth / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                float x0 = -width / 2 + i * cw, z0 = -depth / 2 + j * cd;
                Vector3 a = new(x0, 0, z0), bb = new(x0, 0, z0 + cd), c = new(x0 + cw, 0, z0 + cd), d = new(x0 + cw, 0, z0);
                // Coordinates run across the whole plane, not per cell: with 4 cells, column i = 1
                // spans 0.25 to 0.5.
                Vector2 ua = new((float)i / cells, (float)j / cells), ub = new((float)i / cells, (float)(j + 1) / cells);
                Vector2 uc = new((float)(i + 1) / cells, (float)(j + 1) / cells), ud = new((float)(i + 1) / cells, (float)j / cells);
                // No facing hint is used: the order a, bb, c is already clockwise from above as
                // long as width and depth have the same sign.
                b.AddTriangle(a, bb, c, col, ua, ub, uc);
                b.AddTriangle(a, c, d, col, ua, uc, ud);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A faceted sphere of latitude bands and longitude slices.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 12, int bands = 8, Color? color = null)
    {
        // Three slices and two bands are the least that still enclose a volume.
        slices = Math.Max(3, slices);
        bands = Math.Max(2, bands);
        var b = new MeshBuilder();
        var col = color ?? Color.White;
        Vector3 P(int band, int slice)
        {
            // Band 0 is the top pole and band number bands the bottom one. Slice number slices
            // comes round to the angle of slice 0, which closes the seam.
            float th = MathF.PI * band / bands, ph = 2f * MathF.PI * slice / slices;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius;
        }
        for (int i = 0; i < bands; i++)
            for (int j = 0; j < slices; j++)
            {
                Vector3 a = P(i, j), bb = P(i + 1, j), c = P(i + 1, j + 1), d = P(i, j + 1);
                // The sphere is centred on the origin, so the middle of a patch also points
                // outward and serves as the facing hint.
                var mid = (a + bb + c + d) * 0.25f;
                // At the top pole a and d coincide, and at the bottom one bb and c do, so the
                // triangle that would have no area is left out. The defaults give 12 * 8 * 2 - 24
                // = 168 triangles.
                if (i != 0) b.AddTriangleFacing(a, bb, d, mid, col);
                if (i != bands - 1) b.AddTriangleFacing(bb, c, d, mid, col);
            }
        return b.ToMesh("Sphere");
    }

    /// <summary>An upright faceted cylinder with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int sides = 10, Color? color = null)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        var col = color ?? Color.White;
        float h = height / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // The middle of the edge between two rim points of equal radius is square to the flat
            // side, so it serves as its outward direction.
            var outward = (p0 + p1) * 0.5f;
            var up = new Vector3(0, h, 0);
            // Each side adds two wall triangles and one wedge of each cap, so the default 10 sides
            // make 40 triangles with 120 vertices.
            b.AddTriangleFacing(p0 - up, p0 + up, p1 + up, outward, col);
            b.AddTriangleFacing(p0 - up, p1 + up, p1 - up, outward, col);
            b.AddTriangleFacing(up, p0 + up, p1 + up, Vector3.UnitY, col);
            b.AddTriangleFacing(-up, p1 - up, p0 - up, -Vector3.UnitY, col);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>An object that draws a mesh with a material.</summary>
    public static GameObject CreateObject(string name, Mesh mesh, Material material, bool isStatic = false)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return go;
    }
}
