using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

/// <summary>
/// The crash scene's camera rig. In the menu it stands still; from the start of a run it chases the
/// car from behind and above, its field of view widening with speed; once the run is over it circles
/// the wreck slowly with a narrow view. It follows a hidden target point, easing its position and
/// turning toward the target's rotation every physics step.
/// </summary>
public sealed class C_Camera : Behaviour
{
    public Camera? cam;
    public C_CarController? playerCar;
    public Transform? targetTransform;
    public bool canTrack = true;
    public bool canOrbit;
    public float distance = 10f;
    public float height = 2.5f;
    /// <summary>The chase view's fixed orientation, Euler degrees.</summary>
    public Vector3 rotation = new(20f, 0f, 0f);
    public float targetFOV = 45f;
    public float minFOV = 50f, maxFov = 90f;
    public Vector3 refVelocity;

    /// <summary>Speed (km/h) at which the chase view is widest.</summary>
    public const float WidestAt = 200f;

    /// <summary>The orbit's field of view, and how fast it turns round the wreck (degrees a second).</summary>
    public const float OrbitFov = 30f, OrbitDegreesPerSecond = 10f;

    /// <summary>
    /// Once the run is over the finish screen stands in a column on the left, so the camera under the
    /// rig turns aside and the wreck it circles sits this share of the half-width right of the middle.
    /// </summary>
    public const float OrbitAside = 0.42f;

    /// <summary>Seconds the position takes to catch up with the target.</summary>
    public const float SmoothTime = 0.05f;

    protected override void OnEnable()
    {
        C_GameManager.OnGameStarted += GameStarted;
        C_GameManager.OnGameFinished += GameFinished;
    }

    protected override void OnDisable()
    {
        C_GameManager.OnGameStarted -= GameStarted;
        C_GameManager.OnGameFinished -= GameFinished;
    }

    private void GameStarted()
    {
        canTrack = true;
        canOrbit = false;
    }

    private void GameFinished() => canOrbit = true;

    protected override void Start()
    {
        cam ??= GetComponentInChildren<Camera>();
        if (targetTransform is null)
        {
            var target = new GameObject("Camera Target");
            target.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            targetTransform = target.Transform;
        }
    }

    protected override void FixedUpdate()
    {
        if (!canTrack || playerCar == null || targetTransform is null) return;
        float f = Time.FixedDeltaTime;
        var t = targetTransform;
        var own = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, own);
        var forward = Vector3.Transform(Vector3.UnitZ, own);
        t.Position = playerCar!.Transform.Position;
        if (!canOrbit)
        {
            t.Position += up * height - forward * distance;
            t.Rotation = MathEx.Euler(rotation);
            targetFOV = minFOV + (maxFov - minFOV) * MathEx.Clamp01(playerCar.speed / WidestAt);
            EaseFov(targetFOV, f);
        }
        else
        {
            t.Position += up - forward * distance;
            t.Rotation = Quaternion.Normalize(MathEx.AngleAxis(OrbitDegreesPerSecond * f, Vector3.UnitY) * t.Rotation);
            EaseFov(OrbitFov, f);
        }
        Transform.Position = MathEx.SmoothDamp(Transform.Position, t.Position, ref refVelocity, SmoothTime, f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, t.Rotation, MathEx.Clamp01(5f * f)));
        Aside(f);
    }

    /// <summary>Turns the camera under the rig toward its aside (only in the orbit) and back; the rig's own path is left as it is.</summary>
    private void Aside(float f)
    {
        if (cam is null || cam.Transform == Transform) return;
        float yaw = 0f;
        if (canOrbit)
        {
            float halfWidth = MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad / 2f) * cam.Aspect;
            yaw = -MathF.Atan(halfWidth * OrbitAside) * MathEx.Rad2Deg;
        }
        var aim = MathEx.AngleAxis(yaw, Vector3.UnitY);
        var local = cam.Transform.LocalRotation;
        if (local == aim) return;
        cam.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(local, aim, MathEx.Clamp01(2f * f)));
    }

    private void EaseFov(float aim, float f)
    {
        if (cam is null) return;
        cam.FieldOfView += (aim - cam.FieldOfView) * MathEx.Clamp01(f);
    }
}
