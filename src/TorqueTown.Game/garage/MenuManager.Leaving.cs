using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.World;

namespace TorqueTown.Garage;

/// <summary>
/// Coming into and driving out of the garage: Play drives off with the car on the stand, exitGarage
/// with the one last driven off with; both go through the screen fade to the current checkpoint.
/// In the showroom scene, which has no world of its own, both load the open world instead.
/// </summary>
public sealed partial class MenuManager
{
    /// <summary>Loads the open world for the showroom's play and exit; the build list sets it.</summary>
    public Action? returnToWorld;

    /// <summary>The garage came up (the zone's fade midpoint): the first page, the car on the stand, the camera on it.</summary>
    internal void EnteredGarage()
    {
        IsLeaving = false;
        state = State.VehicleSelect;
        prevVehicleIndex = vehicleIndex;
        orbitCam?.Place();
        UpdateUI();
        CustomizationManager.Instance?.RefreshCustomizationScreen();
    }

    /// <summary>Drives off with the car on the stand (only one the player owns).</summary>
    public void Play()
    {
        if (IsLeaving) return;
        if (Current is not { unlocked: true }) return;
        RevertCustomizationChanges();
        UpdateUI();
        PlayerPrefs.SetInt(PrefKeys.CurrentVehicle, vehicleIndex);
        Leave(vehicleIndex);
    }

    /// <summary>Leaves without choosing: the car last driven off with comes back out.</summary>
    public void exitGarage()
    {
        if (IsLeaving) return;
        ButtonSFX();
        RevertCustomizationChanges();
        Leave(ClampIndex(PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0)));
    }

    private void Leave(int driven)
    {
        IsLeaving = true;
        garageTrigger.HideCountdown();
        if (trigger is null)
        {
            // The showroom: the world is another scene, entered at the current checkpoint.
            returnToWorld?.Invoke();
            return;
        }
        if (UIManager.instance is { } ui) ui.fade(() => BackToWorld(driven));
        else BackToWorld(driven);
    }

    /// <summary>At full black: every garage vehicle to the checkpoint, the driven one switched on and given to the player, the world back.</summary>
    private void BackToWorld(int driven)
    {
        trigger?.Garage?.SetActive(false);
        var respawn = CheckpointsManager.instance?.currentCheckpoint?.respawnPoint;
        foreach (var mv in menuVehicles)
        {
            if (mv.vehicle is not { } v) continue;
            v.GameObject.SetActive(false);
            if (v.Rigidbody is { } rb) rb.IsKinematic = false;
            if (respawn is not null) v.Transport(respawn.Position, respawn.Rotation);
        }
        if (driven >= 0 && driven < menuVehicles.Length && menuVehicles[driven].vehicle is { } car)
        {
            car.GameObject.SetActive(true);
            PlayerCar.ReturnControl(car);
            DrivenCar.Follow(car);
        }
        trigger?.ShowWorld();
        PlayerCar.SetCameraMode(0);
        IsLeaving = false;
    }

    protected override void OnApplicationQuit() => SaveDamageSnapshots();

    /// <summary>Every garage vehicle's visible damage is kept for the next run.</summary>
    public void SaveDamageSnapshots()
    {
        foreach (var mv in menuVehicles)
        {
            if (mv.vehicle?.GetComponent<Damage.DamageSaveLoad>() is { } save) save.SaveDamage();
            else if (mv.vehicle?.Damage is { } damage) PlayerPrefs.SetString(PrefKeys.DamageDataOf(mv.vehicle.Name), damage.SaveJson());
        }
    }
}
