using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.World;

/// <summary>
/// The crash yard's zone: driving in brings up the crash arena's invitation for three seconds of
/// real time (not while a mission runs). The panel holds the world while it is up, so a car driven
/// in at speed does not roll on into the yard's barriers behind it.
/// </summary>
public sealed class crashModetrigger : Behaviour
{
    public const float ShowSeconds = 3f;

    private readonly HashSet<Collider> inside = new(ReferenceEqualityComparer.Instance);
    private Routine? hiding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        // Every collider of the car enters; the invitation comes once as the car drives in.
        bool first = inside.Count == 0;
        inside.Add(other);
        if (!first || GameManager.instance is { hasMission: true } || UIManager.instance?.CrashModeCall is not { } panel) return;
        panel.SetActive(true);
        if (hiding is not null) StopCoroutine(hiding);
        hiding = StartCoroutine(HideLater(panel));
    }

    protected override void OnTriggerExit(Collider other) => inside.Remove(other);

    protected override void OnDisable() => inside.Clear();

    private IEnumerator HideLater(GameObject panel)
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        panel.SetActive(false);
        hiding = null;
    }
}
