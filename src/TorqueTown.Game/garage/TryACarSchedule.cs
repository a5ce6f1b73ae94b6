using TorqueTown.Engine;
using TorqueTown.Platform.Desktop;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// When the try-a-car offer comes: after every few minutes of free driving (not during a mission, a
/// mission offer, a paused game or a garage visit) it switches the offer on; the offer then comes
/// ten seconds later, and once it closes the count starts again.
/// </summary>
public sealed class TryACarSchedule : Behaviour
{
    public tryoncecar? offer;
    public garageTrigger? garage;
    /// <summary>Seconds of free driving between offers.</summary>
    public float every = 240f;
    public float driven;

    protected override void Start()
    {
        if (offer is null) return;
        offer.Closed += Restart;
        offer.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (offer is not null) offer.Closed -= Restart;
    }

    private void Restart()
    {
        driven = 0f;
        offer?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (offer is null || offer.GameObject.ActiveSelf) return;
        if (!FreeDriving()) return;
        driven += Time.DeltaTime;
        if (driven >= every) offer.GameObject.SetActive(true);
    }

    private bool FreeDriving()
    {
        // A mission runs, or its result panel waits for the player.
        if (GameManager.instance is { currentLevel: not null }) return false;
        if (garage is { IsInGarage: true } or { IsEntering: true }) return false;
        if (UIManager.instance?.popUpPanel is { ActiveInHierarchy: true }) return false;
        if (DialogStack.Current.GamePaused) return false;
        return Time.TimeScale >= 1f;
    }
}
