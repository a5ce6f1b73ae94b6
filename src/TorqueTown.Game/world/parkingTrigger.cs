using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// A parking slot: green while both bumpers are inside (a win after 4 s), red while only one is,
/// back to its colour when a bumper leaves.
/// </summary>
public sealed class parkingTrigger : Behaviour
{
    public MeshRenderer? slot;
    public Material? slotMaterial;
    public Color slotColor;
    public float timeSpent;
    public bool frontIn, rearIn;

    /// <summary>The physics step last counted: every collider of the car inside reports each step, the time counts once.</summary>
    private float countedStep = -1f;

    /// <summary>The physics step in which a bumper was last seen inside.</summary>
    private float bumperStep = -1f;

    public const string TintColor = "_TintColor";
    public const float WinSeconds = 4f;
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    protected override void Start()
    {
        slot ??= GetComponent<MeshRenderer>();
        slotMaterial = slot?.SharedMaterial;
        if (slotMaterial is not null) slotColor = slotMaterial.GetColor(TintColor);
    }

    /// <summary>
    /// A slot switched off with the car in it hears no exit, nor does it when the car is switched off
    /// and put elsewhere (a fade, the water): each time it comes back it starts from an empty bay.
    /// </summary>
    protected override void OnEnable() => Forget();

    private void Forget()
    {
        frontIn = rearIn = false;
        timeSpent = 0f;
        if (slotMaterial is not null) SetTint(slotColor);
    }

    private static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    private void Tint(Color c)
    {
        if (slotMaterial is not null && !Same(slotMaterial.GetColor(TintColor), c)) SetTint(c);
    }

    /// <summary>Sets "_TintColor" and draws the bay in it.</summary>
    private void SetTint(Color c)
    {
        if (slotMaterial is null) return;
        slotMaterial.SetColor(TintColor, c);
        slotMaterial.Color = c;
    }

    protected override void OnTriggerStay(Collider other)
    {
        // The bay counts only while its mission's clock runs: not in a start or restart fade, not
        // under the banner, not after the mission ended.
        if (GameManager.instance is not { hasMission: true, currentLevel.ClockRunning: true })
        {
            if (frontIn || rearIn || timeSpent != 0f) Forget();
            else SetTint(slotColor);
            return;
        }
        bool front = other.CompareTag("Front Bumper"), rear = other.CompareTag("Rear Bumper");
        if (front || rear)
        {
            // A step with no bumper inside means the car went away without an exit: forget what it left.
            float step = Time.FixedTime;
            if (bumperStep >= 0f && step - bumperStep > Time.FixedDeltaTime * 1.5f) Forget();
            bumperStep = step;
        }
        if (front) frontIn = true;
        if (rear) rearIn = true;
        if (frontIn && rearIn)
        {
            Tint(Green);
            if (Time.FixedTime != countedStep)
            {
                countedStep = Time.FixedTime;
                timeSpent += Time.DeltaTime;
            }
            if (timeSpent > WinSeconds && GameManager.instance.currentLevel is { isCleared: false } level)
            {
                level.isCleared = true;
                level.finishLevel();
            }
        }
        else if (frontIn || rearIn)
        {
            Tint(Red);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        bool front = other.CompareTag("Front Bumper"), rear = other.CompareTag("Rear Bumper");
        if (!front && !rear) return;
        if (front) frontIn = false;
        if (rear) rearIn = false;
        timeSpent = 0f;
        SetTint(slotColor);
    }
}
