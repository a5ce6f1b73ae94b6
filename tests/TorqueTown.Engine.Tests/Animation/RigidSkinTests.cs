/*
 * Checks that a rigid skin, whose vertices each follow a single bone, rewrites its mesh only when
 * a bone has moved relative to the skin. Every test builds the same small figure, steps the host
 * and compares vertex positions with a copy taken earlier or with worked positions, while the
 * mesh's Version tells whether it was rewritten at all. Setting Drawn on the render world makes
 * frames place the vertices; where it is left unset, asking the skin for its Mesh does so.
 */
using System.Numerics;
using TorqueTown.Engine.Animation;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Engine.Tests.Animation;

/// <summary>A skin places again only the vertices of bones that moved against it.</summary>
public class RigidSkinTests
{
    /// <summary>A figure of two bones (a body and an arm) under a car, the skin beside the bones.</summary>
    private static (Transform car, Transform arm, RigidSkin skin) Figure()
    {
        var car = new GameObject("Car").Transform;
        var body = new GameObject("Body").Transform;
        body.SetParent(car, false);
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(body, false);
        // The joint lies exactly on vertex 3, so turning the arm about it leaves that vertex in
        // place.
        arm.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var skinObject = new GameObject("Skin");
        skinObject.Transform.SetParent(car, false);
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(0.2f, 0.5f, 0), new(0.5f, 1, 0), new(1, 1, 0), new(0.7f, 1.2f, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Triangles = [0, 1, 2, 3, 4, 5],
        };
        var skin = skinObject.AddComponent<RigidSkin>();
        // The last list gives each vertex its index into the bones: the first triangle follows the
        // body, the second the arm.
        skin.Bind(mesh, [body, arm], [0, 0, 0, 1, 1, 1]);
        return (car, arm, skin);
    }

    [Fact]
    public void CarriedAlong_TheMeshStaysAsItIs_AndATurnedArmMovesItsOwnVerticesOnly()
    {
        using var host = new EngineHost();
        // Tells the engine that something draws, so that a step places the vertices without anyone
        // asking for the mesh.
        RenderWorld.Of(host.Engine).Drawn = true;
        var (car, arm, skin) = Figure();
        host.Step();
        var mesh = skin.Mesh!;
        // The copy is needed because the span is a view of the mesh's vertices and would show
        // later changes.
        var rest = mesh.VertexSpan.ToArray();
        int version = mesh.Version;

        // The car drives off and turns, the figure with it: nothing moves against the skin.
        for (int i = 0; i < 20; i++)
        {
            car.Position += new Vector3(1.3f, 0.01f, 2.9f);
            car.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            host.Step();
        }
        // The unchanged version shows that the mesh was not written again, which equal vertices
        // alone would not prove.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(rest, mesh.VertexSpan.ToArray());

        // The arm swings a quarter turn about its joint: its three vertices follow, the body's stay.
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step();
        Assert.NotEqual(version, mesh.Version);
        var now = mesh.VertexSpan;
        for (int v = 0; v < 3; v++) Assert.Equal(rest[v], now[v]);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), now[3], new Vector3Comparer(1e-5f));
        // A quarter turn about Z takes an offset (x, y) from the joint to (-y, x). Vertex 4 goes
        // from (0.5, 0) to (0, 0.5), ending at (0.5, 1.5); vertex 5 from (0.2, 0.2) to (-0.2,
        // 0.2), ending at (0.3, 1.2).
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), now[4], new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0.3f, 1.2f, 0f), now[5], new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(0f, 0f, 1f), mesh.NormalSpan[4], new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void ACopiedFigure_MovesItsOwnMesh_AndLeavesTheOriginalsAlone()
    {
        using var host = new EngineHost();
        RenderWorld.Of(host.Engine).Drawn = true;
        var (car, _, skin) = Figure();
        host.Step();
        var copyCar = EngineObject.Instantiate(car.GameObject);
        host.Step();
        var copySkin = copyCar.GetComponentInChildren<RigidSkin>()!;
        var copyArm = copySkin.Bones[1];
        // The copied skin must point at the bones of its own figure, or turning its arm would move
        // the original's.
        Assert.NotSame(skin.Bones[1], copyArm);
        var original = skin.Mesh!.VertexSpan.ToArray();

        copyArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step();
        Assert.NotSame(skin.Mesh, copySkin.Mesh);
        Assert.Equal(original, skin.Mesh!.VertexSpan.ToArray());
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), copySkin.Mesh!.VertexSpan[4], new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void WithNothingDrawing_TheVerticesArePlacedWhenTheMeshIsAskedFor()
    {
        using var host = new EngineHost();
        var (_, arm, skin) = Figure();
        host.Step();
        var mesh = skin.Mesh!;
        int version = mesh.Version;
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step(3);
        Assert.Equal(version, mesh.Version); // no frame placed them
        // The mesh is fetched through the skin again on purpose, since that access places the
        // vertices; the version is compared after it for the same reason.
        Assert.Equal(new Vector3(0.5f, 1.5f, 0f), skin.Mesh!.VertexSpan[4], new Vector3Comparer(1e-5f));
        Assert.NotEqual(version, mesh.Version);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
