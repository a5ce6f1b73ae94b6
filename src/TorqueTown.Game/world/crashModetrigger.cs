using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.World;

/// <summary>The crash yard's zone: driving in brings up the crash arena's invitation for three seconds (not while a mission runs).</summary>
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
        yield return new WaitForSeconds(ShowSeconds);
        panel.SetActive(false);
        hiding = null;
    }
}
