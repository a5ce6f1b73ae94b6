using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Who counts as the player's car for the world's triggers: a collider on an object tagged "Player" or under one.</summary>
internal static class PlayerTag
{
    public static bool Is(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }

    public static bool Is(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }
}

/// <summary>A jump of a jump mission: collected the first time the car flies through it.</summary>
public sealed class jumpTrigger : Behaviour
{
    public bool isCollected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTag.Is(other) && !isCollected) isCollected = true;
    }
}

/// <summary>Shows its winning objects two seconds after the car crosses it.</summary>
public sealed class finishTrigger : Behaviour
{
    public GameObject? winningObjects;

    protected override void OnEnable() => winningObjects?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTag.Is(other)) Invoke(nameof(ShowWinning), 2f);
    }

    private void ShowWinning() => winningObjects?.SetActive(true);
}

/// <summary>A place the car comes back to after a mission, a fall into water or the garage.</summary>
public sealed class checkpoint : Behaviour
{
    public int index_;
    public Transform? respawnPoint;
    public Transform? visuals;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        if (CheckpointsManager.instance is { } m) m.currentCheckpoint = this;
        PlayerPrefs.SetInt(PrefKeys.CurrentCheckpoint, index_);
        visuals?.GameObject.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerTag.Is(other)) visuals?.GameObject.SetActive(true);
    }
}

/// <summary>Holds the checkpoints; the last one reached is remembered across runs of the game.</summary>
public sealed class CheckpointsManager : Behaviour
{
    public static CheckpointsManager? instance;

    public checkpoint[] checkpoints = [];
    public checkpoint? currentCheckpoint;

    protected override void Awake()
    {
        if (instance is null || instance == null) instance = this;
        int stored = PlayerPrefs.GetInt(PrefKeys.CurrentCheckpoint, 0);
        // A stored index beyond the list (a world with fewer checkpoints) falls back to the first.
        if (checkpoints.Length > 0) currentCheckpoint = checkpoints[stored >= 0 && stored < checkpoints.Length ? stored : 0];
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>A prop that keeps turning about its own vertical axis.</summary>
public sealed class moveObstacle : Behaviour
{
    public float speed = 5f;

    protected override void Update() => Transform.Rotate(0f, speed * Time.DeltaTime, 0f);
}

/// <summary>Money that glides to its target shortly after it appears, then goes.</summary>
public sealed class MoveCash : Behaviour
{
    public Transform? target;

    protected override void Start() => StartCoroutine(Glide());

    private IEnumerator Glide()
    {
        yield return new WaitForSeconds(0.00001f);
        if (target is null) yield break;
        Tweens.LocalMove(Transform, target.LocalPosition, 2f).OnComplete(() => Destroy(this));
    }
}

/// <summary>Scrolls a material's texture from (0, 1) to (0, -1) over and over (arrows on a route, flowing water).</summary>
public sealed class materialAnimator : Behaviour
{
    public Material? material;
    public float speed = 2f;

    protected override void Start()
    {
        if (material is null) return;
        var m = material;
        m.TextureOffset = new Vector2(0f, 1f);
        Tweens.Value(new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), speed, v => m.TextureOffset = new Vector2(v.X, v.Y), this)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}

/// <summary>Makes its collider a trigger, so the car passes into the water rather than landing on it.</summary>
public sealed class WaterSurface : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Collider>() is { } c) c.IsTrigger = true;
    }
}

/// <summary>Gives the car a burst of speed along its heading.</summary>
public sealed class nitroCollectable : Behaviour
{
    public Rigidbody? carBody;
    public const float Boost = 10f;

    /// <summary>Raised on every pick-up; the car's sound plays "NOSCollection" for it.</summary>
    public static event Action? Collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        carBody = other.GameObject.GetComponentInParent<Rigidbody>();
        if (carBody is null) return;
        carBody.AddForce(carBody.Transform.Forward * Boost, ForceMode.VelocityChange);
        Collected?.Invoke();
    }
}

/// <summary>A roadside pole: knocked over by the car, gone two seconds later, back in place after fifteen.</summary>
public sealed class PolesDestruction : Behaviour
{
    public Rigidbody? rb;
    private Vector3 localPosition;
    private Quaternion localRotation;
    private bool recorded;

    public const float HideAfter = 2f, ResetAfter = 15f;

    protected override void OnEnable()
    {
        rb ??= GetComponent<Rigidbody>();
        if (recorded) return;
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        recorded = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (PlayerTag.Is(collision.GameObject) && rb is not null) rb.IsKinematic = false;
        PolesManager.Schedule(this, HideAfter, ResetAfter);
    }

    /// <summary>An animation event's knock: gone after 5 s, back after 15 s.</summary>
    public void PowerAnimPunch() => PolesManager.Schedule(this, 5f, ResetAfter);

    internal void Hide() => GameObject.SetActive(false);

    internal void ResetPole()
    {
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        GameObject.SetActive(true);
    }
}

/// <summary>
/// Runs the hide and reset timers of poles. A pole hides itself, and a hidden object runs no timers
/// of its own, so the waits live on an object that stays active.
/// </summary>
public sealed class PolesManager : Behaviour
{
    private static PolesManager? instance;

    internal static void Schedule(PolesDestruction pole, float hideAfter, float resetAfter)
    {
        if (instance is null || instance == null)
        {
            var go = new GameObject("Pole timers");
            instance = go.AddComponent<PolesManager>();
        }
        instance.StartCoroutine(instance.Run(pole, hideAfter, resetAfter));
    }

    private IEnumerator Run(PolesDestruction pole, float hideAfter, float resetAfter)
    {
        yield return new WaitForSeconds(hideAfter);
        if (pole != null) pole.Hide();
        yield return new WaitForSeconds(resetAfter - hideAfter);
        if (pole != null) pole.ResetPole();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>Something along the road the car can send flying; it is put back 15 s later.</summary>
public sealed class fallingObject : Behaviour
{
    public Rigidbody? rb;
    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;

    public const float ResetAfter = 15f;

    protected override void Awake()
    {
        defaultPosition = Transform.Position;
        defaultRotation = Transform.Rotation;
    }

    protected override void OnEnable() => ResetObject();

    private void ResetObject()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) DestroyImmediate(body);
        rb = null;
        Transform.SetPositionAndRotation(defaultPosition, defaultRotation);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!PlayerTag.Is(collision.Collider)) return;
        rb ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        var parent = collision.Collider.Transform.Parent ?? collision.Collider.Transform;
        // The car's body sits three levels above the collider that touched us.
        var vehicle = collision.Collider.Transform.Parent?.Parent?.Parent;
        float speed = vehicle?.GameObject.GetComponent<Rigidbody>()?.Velocity.Length()
                      ?? collision.Collider.GameObject.GetComponentInParent<Rigidbody>()?.Velocity.Length() ?? 0f;
        rb.AddForce(parent.Forward * speed, ForceMode.Impulse);
        CancelInvoke(nameof(ResetObject));
        Invoke(nameof(ResetObject), ResetAfter);
    }
}
