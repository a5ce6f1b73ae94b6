using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The race camera that follows the player's vehicle: a smoothed chase view behind it (which pulls
/// back with speed and turns round while the vehicle reverses), and the views from the vehicle's
/// own view points, fixed or first-person with a look round that snaps back to the front.
/// </summary>
public sealed partial class PlayerCamera : Behaviour
{
    public enum CameraMode { Chase = 0, Fixed = 1, FirstPerson = 2 }

    public CameraMode cameraMode = CameraMode.Chase;
    public Rigidbody? rigid;
    public Transform? target;

    public float distance = 5f, height = 1.5f, lookAtHeight = 0.5f;
    public float heightDamping = 5f, rotationDamping = 2.5f, distanceZoomSpeed = 5f;
    /// <summary>Extra chase distance per m/s of speed.</summary>
    public float distanceMultiplier = 0.05f;
    public bool distanceBasedOnVelocity = true;

    public float currentDistance, wantedRotationAngle, wantedHeight, currentRotationAngle = 45f, currentHeight;
    public Quaternion currentRotation = Quaternion.Identity;
    public Vector3 wantedPosition, velocityDir;

    public bool lookLeft, lookRight, lookBack;

    /// <summary>First-person look-round speed, degrees per second per unit of input.</summary>
    public float xSpeed = 100f, ySpeed = 100f;
    public float yMinLimit = -20f, yMaxLimit = 30f, xMinLimit = -60f, xMaxLimit = 60f;
    /// <summary>First-person yaw and pitch away from the view point, degrees.</summary>
    public float x, y;
    public bool allowOrbit = true, autoSnapRotation = true;
    public float orbitX, orbitY;
    public float autoSnapTimer;

    /// <summary>The view points found on the vehicle, in hierarchy order.</summary>
    public List<Transform> fixedCamPosition = new();

    /// <summary>The view point in use; -1 is the chase view.</summary>
    public int index = -1;

    /// <summary>The controls read for switching and looking round; none reads the racing input manager's (and nothing without one).</summary>
    public IRaceCameraInput? input;

    private RacingInputCamera? managerInput;
    private InputManager? readManager;

    /// <summary>Speed (m/s, backwards) from which the chase view looks back.</summary>
    public const float LookBackSpeed = 2f;

    /// <summary>Seconds without look-round input before a first-person view snaps back.</summary>
    public const float SnapAfter = 1f;

    /// <summary>The chase view comes in front of a wall or a building between it and the vehicle.</summary>
    public bool keepInView = true;

    private Camera? cam;
    private readonly RaycastHit[] viewHits = new RaycastHit[16];

    public Camera? Camera => cam ??= GetComponent<Camera>();

    protected override void Start()
    {
        index = -1;
        if (Camera is { } c) c.Depth = -1f;
    }

    protected override void Update()
    {
        if (target is null || !Alive(target)) FindTarget();
        ReadInput();
    }

    /// <summary>Takes the object tagged "Player" and the view points on it.</summary>
    private void FindTarget()
    {
        target = null;
        rigid = null;
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        target = player.Transform;
        rigid = player.GetComponent<Rigidbody>();
        fixedCamPosition.Clear();
        foreach (var p in player.GetComponentsInChildren<ChildCameraPosition>(true)) fixedCamPosition.Add(p.Transform);
        if (index >= fixedCamPosition.Count) Cycle();
    }

    private IRaceCameraInput? Controls()
    {
        if (input is not null) return input;
        var manager = InputManager.instance;
        if (manager is null) return null;
        if (manager != readManager)
        {
            readManager = manager;
            managerInput = new RacingInputCamera(manager);
        }
        return managerInput;
    }

    private void ReadInput()
    {
        if (Controls() is not { } i) return;
        if (i.SwitchCameraPressed)
        {
            index++;
            Cycle();
        }
        lookLeft = i.LookLeft;
        lookRight = i.LookRight;
        lookBack = (lookLeft && lookRight) || i.LookBack || velocityDir.Z <= -LookBackSpeed;
        orbitX = i.OrbitX;
        orbitY = i.OrbitY;
    }

    /// <summary>The next view (the touch camera button).</summary>
    public void SwitchCameras()
    {
        index++;
        Cycle();
    }

    /// <summary>Past the last view point the chase view comes back (during a replay, the cinematic camera takes over).</summary>
    private void Cycle()
    {
        if (index >= fixedCamPosition.Count || index < 0)
        {
            cameraMode = CameraMode.Chase;
            index = -1;
            if (target is not null) currentRotationAngle = target.EulerAngles.Y;
            if (ReplayManager.instance is { Watching: true }) CameraManager.instance?.ActivateCinematicCamera();
            return;
        }
        var point = fixedCamPosition[index];
        var mode = EngineObject.Alive(point) && point.GetComponent<ChildCameraPosition>() is { } c ? c.mode : CameraMode.Fixed;
        cameraMode = mode == CameraMode.FirstPerson ? CameraMode.FirstPerson : CameraMode.Fixed;
        x = y = 0f;
        autoSnapTimer = 0f;
    }

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target)) return;
        float dt = Time.DeltaTime;
        switch (cameraMode)
        {
            case CameraMode.Chase: Chase(dt); break;
            case CameraMode.Fixed:
                if (ViewPoint() is { } f) Transform.SetPositionAndRotation(f.Position, f.Rotation);
                else Chase(dt);
                break;
            case CameraMode.FirstPerson:
                if (ViewPoint() is { } p) FirstPerson(p, dt);
                else Chase(dt);
                break;
        }
    }

    private Transform? ViewPoint() => index >= 0 && index < fixedCamPosition.Count && EngineObject.Alive(fixedCamPosition[index]) ? fixedCamPosition[index] : null;
}
