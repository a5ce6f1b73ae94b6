using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The player camera. Mode 0 chases the car from behind and above, turning with the car's heading
/// (most of each turn at once, the rest eased in, so through a bend it stays behind the car and the
/// car stays in the middle of the screen) and pulling back and widening a little with speed; 1 sits on the bonnet; 2 is a high
/// chase; 3 looks straight down; 4 circles the car slowly (the cinematic view of the result panels).
/// It follows the active player vehicle unless given a target.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const int Chase = 0, Hood = 1, HighChase = 2, TopDown = 3, Cinematic = 4;
    private const int DrivingModes = 4;

    private Vector3 velocity;
    private Vector3 offset;
    private float yaw, lastHeading;
    private bool placed;
    private float orbitAngle;

    public PlayerVehicle? Target { get; set; }

    /// <summary>
    /// A vehicle that is not one of the package's cars (a race's kit motorbike or car): followed
    /// instead of any car while it is set and alive.
    /// </summary>
    public Transform? FollowTarget { get; set; }

    public int CameraMode { get; private set; }

    public float Distance { get; set; } = 6.2f;
    public float Height { get; set; } = 2.3f;
    public float LookHeight { get; set; } = 1.0f;
    /// <summary>Seconds the chase position takes to settle.</summary>
    public float PositionSmoothing { get; set; } = 0.12f;
    /// <summary>How fast the chase view catches up with the car's heading, per second.</summary>
    public float YawFollow { get; set; } = 5f;
    /// <summary>Share of each change of the car's heading the chase view turns with at once.</summary>
    public float YawLead { get; set; } = 0.85f;
    public float BaseFieldOfView { get; set; } = 60f;
    public float OrbitRadius { get; set; } = 7.5f;
    public float OrbitHeight { get; set; } = 2.4f;
    /// <summary>Degrees per second of the cinematic orbit.</summary>
    public float OrbitSpeed { get; set; } = 14f;

    /// <summary>Switches the view; unknown modes are ignored. The next frame places the camera at once.</summary>
    public void SetCameraMode(int mode)
    {
        if (mode is < 0 or > Cinematic) return;
        if (mode == Cinematic && CameraMode != Cinematic && Followed(out var followed, out _))
        {
            // Start the orbit from where the camera is, so the switch does not jump.
            var off = Transform.Position - followed.Position;
            orbitAngle = MathF.Atan2(off.X, off.Z) * MathEx.Rad2Deg;
        }
        CameraMode = mode;
        placed = false;
    }

    /// <summary>The camera-switch button: steps through the driving views (the cinematic one is left to the game).</summary>
    public void NextCameraMode() => SetCameraMode(CameraMode >= DrivingModes - 1 || CameraMode == Cinematic ? 0 : CameraMode + 1);

    public PlayerVehicle? FollowedCar() => EngineObject.Alive(Target) ? Target : VehicleRegistry.ActivePlayerVehicle;

    /// <summary>What the camera follows now, and how fast it goes: the kit vehicle when one is set, else the car.</summary>
    private bool Followed(out Transform target, out Vector3 velocity)
    {
        if (FollowTarget is { } kit && EngineObject.Alive(kit))
        {
            target = kit;
            velocity = kit.GameObject.GetComponent<TorqueTown.Engine.Physics.Rigidbody>()?.Velocity ?? Vector3.Zero;
            return true;
        }
        if (FollowedCar() is { } car)
        {
            target = car.Transform;
            velocity = car.Velocity;
            return true;
        }
        target = null!;
        velocity = Vector3.Zero;
        return false;
    }

    protected override void OnEnable() => VehicleRegistry.ActivePlayerCamera = this;

    protected override void LateUpdate()
    {
        if (!Followed(out var ct, out var vel)) return;
        float dt = Time.DeltaTime;
        var carPos = ct.Position;
        var cam = GetComponent<Camera>();
        float forwardSpeed = Vector3.Dot(vel, ct.Forward);
        float speed = MathF.Abs(forwardSpeed);

        switch (CameraMode)
        {
            case Cinematic:
            {
                orbitAngle += OrbitSpeed * dt;
                float a = orbitAngle * MathEx.Deg2Rad;
                var look = carPos + Vector3.UnitY * LookHeight * 0.8f;
                // Eased as an offset from the car, so a car still rolling on is circled where it
                // is (eased in the world, the view fell behind a moving car and ended up inside
                // it), and in front of a ramp's wall or a hillside between them.
                var wanted = KeepInView(ct, look, carPos + new Vector3(MathF.Sin(a) * OrbitRadius, OrbitHeight, MathF.Cos(a) * OrbitRadius), viewHits) - carPos;
                offset = placed && dt > 0f ? MathEx.SmoothDamp(offset, wanted, ref velocity, 0.4f, dt) : wanted;
                if (!placed) velocity = Vector3.Zero;
                var at = carPos + offset;
                var dir = look - at;
                Transform.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathEx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation);
                placed = true;
                if (cam is not null) cam.FieldOfView = BaseFieldOfView;
                break;
            }
            case Hood:
            {
                var pos = ct.TransformPoint(new Vector3(0f, 1.35f, 0.4f));
                Transform.SetPositionAndRotation(pos, MathEx.LookRotation(ct.Forward, ct.Up));
                placed = true;
                if (cam is not null) cam.FieldOfView = BaseFieldOfView + 5f;
                break;
            }
            case TopDown:
            {
                var pos = carPos + new Vector3(0f, 28f, 0f);
                Transform.SetPositionAndRotation(pos, MathEx.LookRotation(-Vector3.UnitY, Flat(ct.Forward)));
                placed = true;
                break;
            }
            default:
            {
                float distance = CameraMode == HighChase ? Distance * 1.4f : Distance;
                float height = CameraMode == HighChase ? Height * 2f : Height;
                // Heading: the car's nose, or its direction of travel when sliding fast; flat, so
                // bumps and rolls do not shake the view.
                var heading = Flat(ct.Forward);
                if (new Vector2(vel.X, vel.Z).Length() > 4f && forwardSpeed > 0f)
                    heading = Vector3.Normalize(Vector3.Lerp(heading, Flat(vel), 0.35f));
                float target = MathF.Atan2(heading.X, heading.Z) * MathEx.Rad2Deg;
                if (placed)
                {
                    yaw += MathEx.DeltaAngle(lastHeading, target) * YawLead;
                    yaw = MathEx.LerpAngle(yaw, target, dt * YawFollow);
                }
                else yaw = target;
                lastHeading = target;
                var back = MathEx.Euler(0f, yaw, 0f);
                float pull = 1f + MathF.Min(speed / 40f, 1f) * 0.25f;
                // The camera keeps an offset from the car, eased, rather than chasing a point in the
                // world: it never falls behind along the road, and in a bend it does not swing wide.
                var look = carPos + Vector3.UnitY * LookHeight;
                var wanted = KeepInView(ct, look, carPos - Vector3.Transform(Vector3.UnitZ, back) * distance * pull + Vector3.UnitY * height, viewHits) - carPos;
                offset = placed && dt > 0f ? MathEx.SmoothDamp(offset, wanted, ref velocity, PositionSmoothing, dt) : wanted;
                if (!placed) velocity = Vector3.Zero;
                var at = carPos + offset;
                var dir = look - at;
                Transform.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathEx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation);
                placed = true;
                if (cam is not null) cam.FieldOfView = BaseFieldOfView + MathF.Min(speed / 50f, 1f) * 12f;
                break;
            }
        }
    }

    /// <summary>
    /// Pulls the chase position in front of a wall, building or hillside between it and the car, so
    /// the car never disappears behind scenery.
    /// </summary>
    // The chase ray runs every frame: its hits go into this buffer rather than a fresh array.
    private readonly TorqueTown.Engine.Physics.RaycastHit[] viewHits = new TorqueTown.Engine.Physics.RaycastHit[32];

    private static Vector3 KeepInView(Transform car, Vector3 from, Vector3 desired, TorqueTown.Engine.Physics.RaycastHit[] hits)
    {
        var ray = desired - from;
        float length = ray.Length();
        if (length < 1e-3f) return desired;
        var dir = ray / length;
        float nearest = length;
        int count = TorqueTown.Engine.Physics.Physics.RaycastNonAlloc(from, dir, hits, length);
        for (int i = 0; i < count; i++)
        {
            var h = hits[i];
            if (!h.Collider.IsTrigger && !h.Collider.Transform.IsChildOf(car) && h.Distance < nearest) nearest = h.Distance;
        }
        return nearest < length ? from + dir * MathF.Max(0.5f, nearest - 0.3f) : desired;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
