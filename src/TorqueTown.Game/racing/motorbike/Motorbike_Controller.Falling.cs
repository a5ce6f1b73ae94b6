using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>
/// Going down and getting up. A bike falls when it is pushed past what it can take: a knock at
/// speed from the side or head on, the rear tyre sliding far out of line at speed for a moment, or
/// the bike pitched end over end. It then lets go of its upright hold, topples to the side it
/// leant or was hit towards, slides to rest with its wheels locked, and after a few seconds is
/// stood up again: on the racing line where its race last saw it, or where it lies.
/// </summary>
public sealed partial class Motorbike_Controller
{
    /// <summary>Closing speed (m/s) of a knock that throws the bike down.</summary>
    public float fallImpactSpeed = 10f;
    /// <summary>Rear tyre slip angle (radians) past which the rear is sliding out.</summary>
    public float lowsideSlip = 0.5f;
    /// <summary>Seconds the rear may slide that far out at speed before the bike goes down.</summary>
    public float lowsideSeconds = 0.3f;
    /// <summary>Rear tyre slip angle (radians) at which the bike is sideways: down at once.</summary>
    public float sidewaysSlip = 0.8f;
    /// <summary>Speed (m/s) above which a slide or a somersault ends in a fall.</summary>
    public float fallSpeed = 8f;
    /// <summary>Seconds on the ground before the bike is stood up.</summary>
    public float fallRecoverTime = 3f;

    /// <summary>The bike is down.</summary>
    public bool fallen;
    /// <summary>Times the bike has gone down.</summary>
    public int falls;
    public float fallTimer;
    private float slideTimer;
    private bool controllableBeforeFall;
    // The body's velocity over the last steps: a knock is reported once the step that made it has
    // already slowed the bike, so its strength is measured against the speeds before it.
    private readonly Vector3[] recentVelocities = new Vector3[3];
    private int velocitySlot;

    /// <summary>Raised when the bike goes down, and when it is stood up again (false).</summary>
    public event Action<Motorbike_Controller, bool>? FallChanged;

    /// <summary>Why the bike went down last.</summary>
    public string lastFallCause = "";

    /// <summary>Pitch (degrees) past which the bike is going end over end.</summary>
    public const float SomersaultPitch = 70f;

    /// <summary>The frame's check for a slide or a somersault past the limits.</summary>
    private void WatchForFall(float dt)
    {
        if (fallen || rb is null) return;
        float speed = rb.Velocity.Length();
        if (rearWheelCollider!.GetGroundHit(out var rear) && speed > fallSpeed && MathF.Abs(rear.SidewaysSlip) > lowsideSlip)
        {
            slideTimer += dt;
            if (slideTimer >= lowsideSeconds || MathF.Abs(rear.SidewaysSlip) >= sidewaysSlip)
            {
                Fall(rear.SidewaysSlip > 0f ? 1f : -1f, "the rear slid out");
                return;
            }
        }
        else slideTimer = 0f;
        var t = Transform;
        bool tumbling = MathF.Abs(t.Forward.Y) > MathF.Sin(SomersaultPitch * MathEx.Deg2Rad) || t.Up.Y < 0f;
        if (tumbling && (speed > fallSpeed || t.Up.Y < 0f) && !frontWheelCollider!.IsGrounded && !rearWheelCollider.IsGrounded)
            Fall(lean >= 0f ? 1f : -1f, "it went end over end");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            PlayCrash(collision, collision.RelativeVelocity.Length());
            return;
        }
        var n = collision.Contacts[0].Normal;
        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n));
        var other = collision.Rigidbody?.Velocity ?? Vector3.Zero;
        for (int i = 0; i < recentVelocities.Length; i++)
            closing = MathF.Max(closing, MathF.Abs(Vector3.Dot(recentVelocities[i] - other, n)));
        PlayCrash(collision, MathF.Max(closing, collision.RelativeVelocity.Length()));
        if (fallen || !ready) return;
        // A landing on the wheels is the suspension's work; the ground only throws a bike down that
        // meets it with something else than its wheels, and that hard.
        bool ground = n.Y > 0.7f;
        if (closing < fallImpactSpeed || (ground && closing < fallImpactSpeed * 1.5f)) return;
        // Toppled away from the knock: the normal points the way the bike is pushed, and a push to
        // the left (a hit on the right side) rolls it over to the left.
        Fall(Vector3.Dot(n, Transform.Right) < 0f ? 1f : -1f, "a knock at " + MathF.Round(closing) + " m/s");
    }

    /// <summary>Keeps the body's velocity of each step for measuring knocks.</summary>
    private void RememberVelocity()
    {
        recentVelocities[velocitySlot] = rb!.Velocity;
        velocitySlot = (velocitySlot + 1) % recentVelocities.Length;
    }

    /// <summary>Down it goes, towards a side (1 to the left, -1 to the right in roll).</summary>
    public void Fall(float towards, string cause)
    {
        if (fallen || rb is null || ReplayPlaying) return;
        fallen = true;
        falls++;
        fallTimer = 0f;
        slideTimer = 0f;
        lastFallCause = cause;
        controllableBeforeFall = controllable || RaceManager.instance is { raceStarted: true };
        controllable = false;
        // The lean the rider held becomes the body's own roll, so the picture does not jump.
        var t = Transform;
        float roll = (MathF.Abs(lean) > 5f ? MathF.Sign(lean) : towards) * MathF.Max(MathF.Abs(lean), 15f);
        rb.Rotation = Quaternion.Normalize(rb.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathEx.Deg2Rad));
        lean = 0f;
        if (chassis is not null) chassis.LocalRotation = MathEx.Euler(0f, chassis.LocalEulerAngles.Y, 0f);
        rb.AngularVelocity += t.Forward * (MathF.Sign(roll) * 2f);
        rearWheelCollider!.MotorTorque = 0f;
        Array.Clear(recentVelocities);
        usingNitro = false;
        brakelightGroup?.SetActive(false);
        Log.Info($"The motorbike '{Name}' went down: {cause}");
        FallChanged?.Invoke(this, true);
    }

    /// <summary>Lying on the ground: wheels locked, sliding to rest, until it is time to get up.</summary>
    private void FallenStep(float dt)
    {
        var front = frontWheelCollider!;
        var rear = rearWheelCollider!;
        front.MotorTorque = rear.MotorTorque = 0f;
        front.BrakeTorque = rear.BrakeTorque = brakeTorque;
        front.SteerAngle = 0f;
        fallTimer += dt;
        float speed = rb!.Velocity.Length();
        if ((fallTimer >= fallRecoverTime && speed < 2f) || fallTimer >= fallRecoverTime * 2f) StandUp();
    }

    /// <summary>Back on its wheels, still: on the racing line in a race under way, else where it lies.</summary>
    public void StandUp()
    {
        if (!fallen || rb is null) return;
        fallen = false;
        fallTimer = 0f;
        slideTimer = 0f;
        lean = 0f;
        var rm = RaceManager.instance;
        var stats = GetComponent<Statistics>();
        if (rm is { raceStarted: true } && stats?.lastPassedNode is { } node) rm.RespawnRacer(Transform, node, 3f);
        else
        {
            var t = Transform;
            var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            if (flat.LengthSquared() < 1e-4f) flat = new Vector3(t.Up.X, 0f, t.Up.Z);
            if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
            var rotation = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            var position = t.Position + Vector3.UnitY * 0.3f;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Position = position;
            rb.Rotation = rotation;
            t.SetPositionAndRotation(position, rotation);
        }
        frontWheelCollider!.BrakeTorque = rearWheelCollider!.BrakeTorque = 0f;
        currentRotation = Transform.EulerAngles.Y;
        if (chassis is not null) chassis.LocalRotation = MathEx.Euler(0f, chassis.LocalEulerAngles.Y, 0f);
        controllable = controllableBeforeFall;
        FallChanged?.Invoke(this, false);
    }
}
