using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace TorqueTown.Garage;

/// <summary>
/// The garage camera. While orbiting it circles the car on the stand slowly, and the player can
/// swing it round by dragging with the mouse (or the right stick) and pull it closer with the
/// wheel; with orbiting off it glides to a fixed view of the car's side, so the rims, paint and
/// decal pages show what they change.
/// </summary>
public sealed class GarageOrbitCamera : Behaviour
{
    /// <summary>Turned on or off by each page.</summary>
    public bool orbiting = true;

    /// <summary>The point the camera looks at (the middle of the car on the stand).</summary>
    public Vector3 Focus { get; set; }

    public float Yaw { get; set; } = 35f;
    public float Pitch { get; set; } = 14f;
    public float Distance { get; set; } = 7.5f;

    public float MinDistance { get; set; } = 4.5f;
    public float MaxDistance { get; set; } = 11f;
    public float MinPitch { get; set; } = 2f;
    public float MaxPitch { get; set; } = 55f;

    /// <summary>Degrees per second of the slow turn while nobody drags.</summary>
    public float AutoTurn { get; set; } = 9f;

    /// <summary>The view taken while orbiting is off: yaw, pitch and distance.</summary>
    public Vector3 FixedView { get; set; } = new(90f, 10f, 6.8f);

    /// <summary>Seconds after a drag before the slow turn takes over again.</summary>
    public const float IdleBeforeTurn = 3f;

    private float idle = IdleBeforeTurn;
    private bool dragging;

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var input = Engine.Engine.Current.Input;
        if (orbiting)
        {
            Orbit(input, dt);
        }
        else
        {
            // Glide to the fixed view, the short way round.
            float k = 1f - MathF.Exp(-4f * dt);
            Yaw += MathEx.DeltaAngle(Yaw, FixedView.X) * k;
            Pitch += (FixedView.Y - Pitch) * k;
            Distance += (FixedView.Z - Distance) * k;
            dragging = false;
        }
        Place();
    }

    private void Orbit(Engine.Input.InputState input, float dt)
    {
        if (input.GetMouseButtonDown(0) && !OverInterface(input.MousePosition)) dragging = true;
        if (!input.GetMouseButton(0)) dragging = false;
        var stick = new Vector2(input.GetGamepadAxis(0, GamepadAxis.RightX), input.GetGamepadAxis(0, GamepadAxis.RightY));
        bool turned = false;
        if (dragging && input.MouseDelta.LengthSquared() > 0f)
        {
            Yaw += input.MouseDelta.X * 0.3f;
            Pitch -= input.MouseDelta.Y * 0.2f;
            turned = true;
        }
        if (stick.LengthSquared() > 0.04f)
        {
            Yaw += stick.X * 90f * dt;
            Pitch += stick.Y * 50f * dt;
            turned = true;
        }
        if (input.MouseWheel != 0f && !OverInterface(input.MousePosition))
        {
            Distance -= input.MouseWheel * 0.6f;
            turned = true;
        }
        idle = turned ? 0f : idle + dt;
        if (idle >= IdleBeforeTurn) Yaw += AutoTurn * dt;
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
    }

    /// <summary>Puts the camera on its sphere round the focus, looking at it.</summary>
    public void Place()
    {
        Yaw = MathEx.Repeat(Yaw, 360f);
        var rot = MathEx.Euler(Pitch, Yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        Transform.Position = Focus + back * Distance;
        Transform.LookAt(Focus);
    }

    private bool OverInterface(Vector2 mouse) => UiWorld.Of(Engine.Engine.Current).ControlAt(mouse) is not null;
}
