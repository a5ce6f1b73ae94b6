using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The generated look of a kit motorbike, in the frame of its chassis (origin on the ground between
/// the tyres' contacts, z forward): the bike's body (frame, engine, tank, seat, bodywork, exhaust,
/// start numbers), the bars and forks that turn about the steering head, the two wheels, the lit
/// brake lamp, and the places a rider holds, sits and rests the feet. Built once per design and
/// shared by every copy on the grid.
/// </summary>
public sealed class MotorbikeModel
{
    public required Mesh Body { get; init; }
    /// <summary>Forks, yokes, bars and (on the naked bikes) the headlamp, about the steering head.</summary>
    public required Mesh Handlebars { get; init; }
    public required Mesh FrontWheel { get; init; }
    public required Mesh RearWheel { get; init; }
    public required Mesh BrakeLamp { get; init; }

    public required Vector3 FrontAxle { get; init; }
    public required Vector3 RearAxle { get; init; }
    /// <summary>The top of the steering head; the bars turn about <see cref="SteeringAxis"/> there.</summary>
    public required Vector3 SteeringHead { get; init; }
    public required Vector3 SteeringAxis { get; init; }
    /// <summary>Grips in the bars' own frame (the steering head at the origin, the steering axis up).</summary>
    public required Vector3 LeftGrip { get; init; }
    public required Vector3 RightGrip { get; init; }
    public required Vector3 LeftPeg { get; init; }
    public required Vector3 RightPeg { get; init; }
    /// <summary>Where the rider's hips sit.</summary>
    public required Vector3 Seat { get; init; }
    /// <summary>How far forward (degrees) the rider's back bends over the tank.</summary>
    public required float Crouch { get; init; }
    public required Vector3[] ExhaustTips { get; init; }
    /// <summary>Box around the bike's body for its collider.</summary>
    public required Bounds Hull { get; init; }

    private static readonly Color Dark = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Frame = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Steel = new(0.72f, 0.73f, 0.75f);
    private static readonly Color Chrome = new(0.86f, 0.87f, 0.9f);
    private static readonly Color Engine = new(0.32f, 0.32f, 0.34f);
    private static readonly Color Glass = new(0.18f, 0.24f, 0.3f);
    private static readonly Color Lamp = new(1f, 0.96f, 0.8f);
    private static readonly Color Tail = new(0.45f, 0.06f, 0.05f);
    private static readonly Color LitTail = new(1f, 0.12f, 0.08f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);

    public static MotorbikeModel Build(MotorbikeDesign d)
    {
        d.Validate();
        float r = d.WheelRadius, hw = d.Wheelbase / 2f;
        var front = new Vector3(0f, r, hw);
        var rear = new Vector3(0f, r, -hw);
        var b = new MeshBuilder();
        var lamp = new MeshBuilder();
        return d.Style switch
        {
            BikeStyle.Sport => Sport(d, b, lamp, front, rear),
            BikeStyle.Roadster => Roadster(d, b, lamp, front, rear),
            _ => Scrambler(d, b, lamp, front, rear),
        };
    }

    private static MotorbikeModel Finish(MotorbikeDesign d, MeshBuilder body, Bars bars, MeshBuilder lamp, Vector3 front, Vector3 rear,
        Vector3 head, Vector3 leftGrip, Vector3 rightGrip, Vector3 peg, Vector3 seat, float crouch, Vector3[] tips, bool knobbly, bool spoked)
    {
        float r = d.WheelRadius;
        var axis = Vector3.Normalize(head - front);
        // The forks, from the head down to the axle, in the bars' frame.
        float forkLength = Vector3.Distance(head, front);
        foreach (float x in stackalloc[] { -0.09f, 0.09f })
        {
            bars.Forks(x, forkLength, d.Style == BikeStyle.Scrambler ? 0.032f : 0.028f, d.Style == BikeStyle.Roadster ? Chrome : Steel);
        }
        float top = MathF.Max(head.Y + 0.15f, seat.Y + 0.1f);
        var hull = Bounds.FromMinMax(new Vector3(-0.3f, r * 0.6f, rear.Z - 0.05f), new Vector3(0.3f, top, front.Z + 0.05f));
        return new MotorbikeModel
        {
            Body = body.ToMesh(d.Name + " body"),
            Handlebars = bars.Builder.ToMesh(d.Name + " bars"),
            FrontWheel = BikeShapes.Wheel(d.Name + " front wheel", r, d.TyreWidth * 0.85f, d.Accent, knobbly, spoked),
            RearWheel = BikeShapes.Wheel(d.Name + " rear wheel", r, d.TyreWidth, d.Accent, knobbly, spoked),
            BrakeLamp = lamp.ToMesh(d.Name + " brake lamp"),
            FrontAxle = front,
            RearAxle = rear,
            SteeringHead = head,
            SteeringAxis = axis,
            LeftGrip = leftGrip,
            RightGrip = rightGrip,
            LeftPeg = peg with { X = -MathF.Abs(peg.X) },
            RightPeg = peg with { X = MathF.Abs(peg.X) },
            Seat = seat,
            Crouch = crouch,
            ExhaustTips = tips,
            Hull = hull,
        };
    }

    /// <summary>Builds the parts that turn with the steering in the bars' own frame (steering axis up, head at the origin).</summary>
    private sealed class Bars
    {
        public readonly MeshBuilder Builder = new();
        private readonly Quaternion toBars;

        public Bars(Vector3 axis) => toBars = Quaternion.Inverse(MathEx.FromToRotation(Vector3.UnitY, axis));

        public void Forks(float x, float length, float radius, Color color) =>
            BikeShapes.Tube(Builder, new Vector3(x, 0.05f, 0f), new Vector3(x, -length, 0f), radius, 6, color);

        /// <summary>A bar between two points given in the chassis' frame relative to the head.</summary>
        public void Tube(Vector3 a, Vector3 c, float radius, Color color) =>
            BikeShapes.Tube(Builder, Vector3.Transform(a, toBars), Vector3.Transform(c, toBars), radius, 6, color);

        public void Box(Vector3 centre, Vector3 size, Color color)
        {
            Span<Vector3> c = stackalloc Vector3[8];
            var h = size / 2f;
            int i = 0;
            foreach (float y in stackalloc[] { -h.Y, h.Y })
            {
                c[i++] = Vector3.Transform(centre + new Vector3(-h.X, y, -h.Z), toBars);
                c[i++] = Vector3.Transform(centre + new Vector3(h.X, y, -h.Z), toBars);
                c[i++] = Vector3.Transform(centre + new Vector3(h.X, y, h.Z), toBars);
                c[i++] = Vector3.Transform(centre + new Vector3(-h.X, y, h.Z), toBars);
            }
            BikeShapes.Block(Builder, c, color);
        }

        /// <summary>A point given relative to the head in the chassis' frame, in the bars' frame.</summary>
        public Vector3 Local(Vector3 p) => Vector3.Transform(p, toBars);
    }

    // The sport bike: full fairing, clip-on bars, rear-set pegs, a tail hump and an under-seat pipe.
    private static MotorbikeModel Sport(MotorbikeDesign d, MeshBuilder b, MeshBuilder lamp, Vector3 front, Vector3 rear)
    {
        var head = new Vector3(0f, 0.93f, front.Z - 0.2f);
        var axis = Vector3.Normalize(head - front);
        var bars = new Bars(axis);
        var paint = d.Paint;
        var pivot = new Vector3(0f, 0.42f, -0.22f);
        Swingarm(b, rear, pivot, 0.05f);
        // The twin-spar frame from the head to the swingarm pivot.
        foreach (float x in stackalloc[] { -0.13f, 0.13f })
            BikeShapes.Tube(b, head with { X = x * 0.6f }, pivot + new Vector3(x, 0.25f, 0f), 0.035f, 6, Frame);
        EngineBlock(b, 0.17f, 0.26f, 0.62f, -0.22f, 0.3f);
        // The fairing wraps the engine's front and rises to the screen.
        BikeShapes.Taper(b, 0.23f, 0.17f, 0.34f, 0.98f, 0.18f, front.Z - 0.08f, paint, topZShift: 0.02f, topShrinkZ: 0.06f);
        BikeShapes.Taper(b, 0.16f, 0.08f, 0.98f, 1.1f, front.Z - 0.32f, front.Z - 0.12f, Glass, topZShift: -0.06f);
        lampBox(b, new Vector3(0f, 0.82f, front.Z - 0.07f), new Vector3(0.2f, 0.07f, 0.04f), Lamp);
        // Tank, seat and tail hump.
        BikeShapes.Taper(b, 0.17f, 0.12f, 0.78f, 1.0f, -0.12f, 0.36f, paint, topShrinkZ: 0.05f);
        BikeShapes.Taper(b, 0.14f, 0.13f, 0.78f, d.SeatHeight + 0.02f, -0.55f, -0.1f, Dark);
        BikeShapes.Taper(b, 0.14f, 0.06f, 0.8f, 0.98f, rear.Z - 0.12f, -0.52f, paint, topZShift: -0.05f);
        // Belly pan in the accent colour, and a stripe down the tank.
        BikeShapes.Taper(b, 0.18f, 0.2f, 0.22f, 0.34f, -0.2f, 0.45f, d.Accent);
        b.AddQuad(new Vector3(0f, 1.005f, 0.12f), Vector3.UnitY, Vector3.UnitZ, 0.03f, 0.22f, d.Accent);
        Number(b, new Vector3(0f, 0.68f, 0.45f), 0.207f, 0.1f, d.Number, White);
        Number(b, new Vector3(0f, 0.9f, rear.Z + 0.05f), 0.1f, 0.06f, d.Number, White);
        FrontFender(b, front, d.WheelRadius, paint, 0.12f);
        lampBox(lamp, new Vector3(0f, 0.9f, rear.Z - 0.125f), new Vector3(0.12f, 0.05f, 0.02f), LitTail);
        lampBox(b, new Vector3(0f, 0.9f, rear.Z - 0.11f), new Vector3(0.12f, 0.05f, 0.02f), Tail);
        // The pipe runs under the engine and up beside the rear wheel.
        var tip = new Vector3(0.2f, 0.5f, rear.Z + 0.15f);
        BikeShapes.Tube(b, new Vector3(0.12f, 0.24f, 0.2f), new Vector3(0.17f, 0.3f, -0.25f), 0.04f, 6, Steel);
        BikeShapes.Tube(b, new Vector3(0.17f, 0.3f, -0.25f), tip, 0.065f, 8, Steel);
        // Clip-on bars under the top yoke.
        var yoke = new Vector3(0f, -0.02f, 0f);
        bars.Box(yoke, new Vector3(0.26f, 0.04f, 0.1f), Frame);
        var grip = new Vector3(0.3f, -0.06f, -0.06f);
        bars.Tube(yoke + new Vector3(-0.1f, -0.03f, 0f), grip with { X = -0.32f }, 0.016f, Frame);
        bars.Tube(yoke + new Vector3(0.1f, -0.03f, 0f), grip with { X = 0.32f }, 0.016f, Frame);
        Grips(bars, grip);
        var peg = new Vector3(0.2f, 0.44f, -0.34f);
        Pegs(b, peg);
        var seat = new Vector3(0f, d.SeatHeight + 0.1f, -0.13f);
        return Finish(d, b, bars, lamp, front, rear, head, bars.Local(grip with { X = -0.32f }), bars.Local(grip with { X = 0.32f }), peg, seat, 42f,
            [tip + new Vector3(0f, 0f, -0.05f)], knobbly: false, spoked: false);
    }

    // The roadster: round headlamp on the forks, a teardrop tank, a flat seat, wide bars, twin pipes.
    private static MotorbikeModel Roadster(MotorbikeDesign d, MeshBuilder b, MeshBuilder lamp, Vector3 front, Vector3 rear)
    {
        var head = new Vector3(0f, 0.97f, front.Z - 0.25f);
        var axis = Vector3.Normalize(head - front);
        var bars = new Bars(axis);
        var paint = d.Paint;
        var pivot = new Vector3(0f, 0.4f, -0.2f);
        Swingarm(b, rear, pivot, 0.04f);
        // A tubular cradle: the backbone, the down tubes and the cradle under the engine.
        BikeShapes.Tube(b, head, new Vector3(0f, 0.85f, -0.35f), 0.03f, 6, Frame);
        foreach (float x in stackalloc[] { -0.1f, 0.1f })
        {
            BikeShapes.Tube(b, head + new Vector3(x * 0.5f, -0.08f, 0f), new Vector3(x, 0.22f, 0.32f), 0.025f, 6, Frame);
            BikeShapes.Tube(b, new Vector3(x, 0.22f, 0.32f), pivot + new Vector3(x, -0.1f, 0f), 0.025f, 6, Frame);
        }
        EngineBlock(b, 0.16f, 0.22f, 0.55f, -0.2f, 0.28f);
        // Two finned cylinders standing in a vee.
        foreach (float z in stackalloc[] { 0.22f, -0.08f })
            for (int f = 0; f < 4; f++)
                BikeShapes.Taper(b, 0.13f, 0.13f, 0.56f + f * 0.05f, 0.59f + f * 0.05f, z - 0.07f, z + 0.07f, f % 2 == 0 ? Steel : Engine);
        // Teardrop tank with a stripe and a badge of the number on each side.
        BikeShapes.Taper(b, 0.15f, 0.1f, 0.78f, 1.0f, -0.2f, 0.36f, paint, topShrinkZ: 0.08f);
        b.AddQuad(new Vector3(0f, 1.005f, 0.08f), Vector3.UnitY, Vector3.UnitZ, 0.045f, 0.2f, d.Accent);
        Number(b, new Vector3(0f, 0.86f, 0.08f), 0.135f, 0.07f, d.Number, d.Accent);
        BikeShapes.Taper(b, 0.15f, 0.14f, 0.8f, d.SeatHeight + 0.04f, -0.72f, -0.18f, Dark);
        // Rear fender over the wheel and the lamp on it.
        BikeShapes.Taper(b, 0.1f, 0.1f, rear.Y + d.WheelRadius + 0.04f, rear.Y + d.WheelRadius + 0.07f, rear.Z - 0.15f, -0.6f, paint, topZShift: 0f);
        lampBox(lamp, new Vector3(0f, 0.78f, rear.Z - 0.16f), new Vector3(0.1f, 0.05f, 0.03f), LitTail);
        lampBox(b, new Vector3(0f, 0.78f, rear.Z - 0.14f), new Vector3(0.1f, 0.05f, 0.03f), Tail);
        FrontFender(b, front, d.WheelRadius, paint, 0.1f);
        // Twin pipes low along each side.
        var tips = new Vector3[2];
        int k = 0;
        foreach (float x in stackalloc[] { -0.17f, 0.17f })
        {
            BikeShapes.Tube(b, new Vector3(x * 0.7f, 0.45f, 0.3f), new Vector3(x, 0.3f, 0.1f), 0.03f, 6, Chrome);
            var tip = new Vector3(x * 1.1f, 0.36f, rear.Z + 0.05f);
            BikeShapes.Tube(b, new Vector3(x, 0.3f, 0.1f), tip, 0.045f, 8, Chrome);
            tips[k++] = tip + new Vector3(0f, 0f, -0.04f);
        }
        // Round headlamp on the forks, and wide flat bars on risers.
        bars.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.24f, 0.04f, 0.1f), Frame);
        var lampCentre = new Vector3(0f, -0.14f, 0.13f);
        bars.Box(lampCentre, new Vector3(0.2f, 0.19f, 0.12f), Chrome);
        bars.Box(lampCentre + new Vector3(0f, 0f, 0.065f), new Vector3(0.16f, 0.15f, 0.01f), Lamp);
        var grip = new Vector3(0.38f, 0.13f, -0.12f);
        bars.Tube(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.1f, -0.02f), 0.02f, Chrome);
        bars.Tube(grip with { X = -0.38f }, grip, 0.014f, Chrome);
        Grips(bars, grip);
        var peg = new Vector3(0.22f, 0.34f, -0.06f);
        Pegs(b, peg);
        var seat = new Vector3(0f, d.SeatHeight + 0.11f, -0.24f);
        return Finish(d, b, bars, lamp, front, rear, head, bars.Local(grip with { X = -0.38f }), bars.Local(grip), peg, seat, 22f, tips, knobbly: false, spoked: true);
    }

    // The scrambler: tall and slim, a long flat seat to the tank, a high front fender, number boards, high pipe, knobbly tyres.
    private static MotorbikeModel Scrambler(MotorbikeDesign d, MeshBuilder b, MeshBuilder lamp, Vector3 front, Vector3 rear)
    {
        var head = new Vector3(0f, 1.06f, front.Z - 0.27f);
        var axis = Vector3.Normalize(head - front);
        var bars = new Bars(axis);
        var paint = d.Paint;
        var pivot = new Vector3(0f, 0.5f, -0.18f);
        Swingarm(b, rear, pivot, 0.04f);
        BikeShapes.Tube(b, head, new Vector3(0f, 0.9f, -0.3f), 0.03f, 6, Frame);
        BikeShapes.Tube(b, head + new Vector3(0f, -0.1f, 0f), new Vector3(0f, 0.3f, 0.28f), 0.03f, 6, Frame);
        BikeShapes.Tube(b, new Vector3(0f, 0.3f, 0.28f), pivot + new Vector3(0f, -0.15f, 0f), 0.028f, 6, Frame);
        EngineBlock(b, 0.14f, 0.3f, 0.62f, -0.15f, 0.25f);
        // Slim tank and shrouds, then the long seat and the tail panels with the number.
        BikeShapes.Taper(b, 0.16f, 0.09f, 0.8f, 1.04f, -0.05f, 0.38f, paint, topShrinkZ: 0.05f);
        Span<Vector3> c = stackalloc Vector3[8];
        foreach (float x in stackalloc[] { -1f, 1f })
        {
            c[0] = new(x * 0.17f, 0.62f, 0.05f); c[1] = new(x * 0.2f, 0.62f, 0.05f); c[2] = new(x * 0.2f, 0.72f, 0.42f); c[3] = new(x * 0.17f, 0.72f, 0.42f);
            c[4] = new(x * 0.15f, 0.92f, -0.02f); c[5] = new(x * 0.18f, 0.92f, -0.02f); c[6] = new(x * 0.18f, 1.0f, 0.3f); c[7] = new(x * 0.15f, 1.0f, 0.3f);
            BikeShapes.Block(b, c, d.Accent);
        }
        BikeShapes.Taper(b, 0.13f, 0.12f, 0.86f, d.SeatHeight + 0.02f, -0.7f, 0.12f, Dark);
        BikeShapes.Taper(b, 0.15f, 0.1f, 0.76f, 0.88f, rear.Z - 0.05f, -0.3f, paint, topZShift: -0.08f);
        Number(b, new Vector3(0f, 0.74f, -0.55f), 0.155f, 0.075f, d.Number, White);
        // High rear fender with its lamp, and a high fender under the bars.
        BikeShapes.Taper(b, 0.08f, 0.06f, 0.84f, 0.87f, rear.Z - 0.3f, rear.Z + 0.1f, paint, topZShift: -0.06f);
        lampBox(lamp, new Vector3(0f, 0.85f, rear.Z - 0.27f), new Vector3(0.08f, 0.04f, 0.03f), LitTail);
        lampBox(b, new Vector3(0f, 0.85f, rear.Z - 0.25f), new Vector3(0.08f, 0.04f, 0.03f), Tail);
        // A high pipe up the right side to under the seat.
        var tip = new Vector3(0.19f, 0.8f, rear.Z + 0.12f);
        BikeShapes.Tube(b, new Vector3(0.1f, 0.55f, 0.28f), new Vector3(0.17f, 0.62f, 0.0f), 0.035f, 6, Steel);
        BikeShapes.Tube(b, new Vector3(0.17f, 0.62f, 0.0f), tip, 0.05f, 8, Steel);
        // Number board on the forks, a fender under the bottom yoke, wide braced bars.
        bars.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.24f, 0.04f, 0.1f), Frame);
        bars.Box(new Vector3(0f, -0.22f, 0.13f), new Vector3(0.26f, 0.22f, 0.02f), White);
        NumberOnBars(bars, new Vector3(0f, -0.22f, 0.145f), 0.1f, d.Number);
        bars.Box(new Vector3(0f, -0.36f, 0.1f), new Vector3(0.12f, 0.03f, 0.5f), paint);
        var grip = new Vector3(0.42f, 0.17f, -0.06f);
        bars.Tube(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.14f, -0.03f), 0.02f, Frame);
        bars.Tube(grip with { X = -0.42f }, grip, 0.015f, Frame);
        bars.Tube(new Vector3(-0.16f, 0.16f, -0.04f), new Vector3(0.16f, 0.16f, -0.04f), 0.012f, Frame);
        Grips(bars, grip);
        var peg = new Vector3(0.2f, 0.42f, -0.17f);
        Pegs(b, peg);
        var seat = new Vector3(0f, d.SeatHeight + 0.1f, -0.22f);
        return Finish(d, b, bars, lamp, front, rear, head, bars.Local(grip with { X = -0.42f }), bars.Local(grip), peg, seat, 22f,
            [tip + new Vector3(0f, 0f, -0.04f)], knobbly: true, spoked: true);
    }

    // Shared pieces ---------------------------------------------------------------------------------

    private static void Swingarm(MeshBuilder b, Vector3 rear, Vector3 pivot, float r)
    {
        foreach (float x in stackalloc[] { -0.11f, 0.11f })
            BikeShapes.Tube(b, pivot with { X = x }, rear with { X = x }, r, 6, Frame);
        BikeShapes.Tube(b, pivot with { X = -0.12f }, pivot with { X = 0.12f }, r * 0.8f, 6, Frame);
    }

    private static void EngineBlock(MeshBuilder b, float halfWidth, float y0, float y1, float z0, float z1)
    {
        BikeShapes.Taper(b, halfWidth, halfWidth * 0.85f, y0, y1, z0, z1, Engine, topShrinkZ: 0.04f);
        // Side covers catch the light.
        foreach (float x in stackalloc[] { -1f, 1f })
            b.AddQuad(new Vector3(x * (halfWidth + 0.005f), (y0 + y1) * 0.45f, (z0 + z1) / 2f), Vector3.UnitX * x, Vector3.UnitY, (z1 - z0) * 0.3f, (y1 - y0) * 0.25f, Steel);
    }

    private static void FrontFender(MeshBuilder b, Vector3 front, float r, Color paint, float half)
    {
        // Over the top of the front tyre, close to it (the fender on the chassis does not steer: it stays short).
        BikeShapes.Taper(b, half * 0.8f, half * 0.8f, front.Y + r + 0.03f, front.Y + r + 0.06f, front.Z - 0.16f, front.Z + 0.16f, paint);
    }

    private static void Pegs(MeshBuilder b, Vector3 peg)
    {
        foreach (float x in stackalloc[] { -1f, 1f })
            BikeShapes.Tube(b, new Vector3(x * (peg.X - 0.1f), peg.Y, peg.Z), new Vector3(x * (peg.X + 0.03f), peg.Y, peg.Z), 0.015f, 5, Steel);
    }

    private static void Grips(Bars bars, Vector3 grip)
    {
        foreach (float x in stackalloc[] { -1f, 1f })
            bars.Tube(grip with { X = x * (grip.X - 0.07f) }, grip with { X = x * (grip.X + 0.03f) }, 0.022f, Dark);
    }

    private static void lampBox(MeshBuilder b, Vector3 centre, Vector3 size, Color color) => b.AddBox(centre, size, color);

    /// <summary>The start number on both sides: a plate of a colour, the digits on it.</summary>
    private static void Number(MeshBuilder b, Vector3 centre, float halfX, float half, int number, Color plate)
    {
        foreach (float x in stackalloc[] { -1f, 1f })
        {
            var at = centre with { X = x * halfX };
            b.AddQuad(at, Vector3.UnitX * x, Vector3.UnitY, half * 1.25f, half, plate);
            RacerModel.Number(b, at + Vector3.UnitX * x * 0.004f, Vector3.UnitX * x, Vector3.UnitY, half * 0.8f, number);
        }
    }

    private static void NumberOnBars(Bars bars, Vector3 centre, float half, int number)
    {
        var mb = new MeshBuilder();
        RacerModel.Number(mb, centre, Vector3.UnitZ, Vector3.UnitY, half, number);
        var mesh = mb.ToMesh("number");
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        var colors = mesh.ColorSpan;
        for (int i = 0; i + 2 < t.Length; i += 3)
            bars.Builder.AddTriangle(bars.Local(v[t[i]]), bars.Local(v[t[i + 1]]), bars.Local(v[t[i + 2]]), colors[t[i]]);
    }
}
