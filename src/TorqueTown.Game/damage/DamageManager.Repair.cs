using TorqueTown.Ads;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.World;

namespace TorqueTown.Damage;

/// <summary>The repair panel: a full repair for coins or for a rewarded video.</summary>
public sealed partial class DamageManager
{
    /// <summary>Coins a repair costs.</summary>
    public const int CashRepairPrice = 1000;

    /// <summary>From asking for a repair video until it ends or fails: the panel asks once.</summary>
    public bool IsWaitingForVideo { get; private set; }

    private void BindRepairButtons()
    {
        UIManager.Rebind(cashRepair, onCashRepair);
        UIManager.Rebind(rewardedRepair, rewardedVideoRepair);
        UIManager.Rebind(rewardedRepair2, rewardedVideoRepair);
        UIManager.Rebind(closeRepairPanel, close);
    }

    /// <summary>Everything as new: shape, wheels, power, health, no fire, no dirt, no stages.</summary>
    public void Repair()
    {
        StopWaitingForVideo();
        var car = Car;
        car?.Repair();
        isDead = false;
        currentHealth = maxHealth;
        close();
        if (car?.GetComponent<Health>() is { } hp)
        {
            hp.SetBurning(false);
            hp.DirtOpacity = 0f;
            hp.SetPower(0);
        }
        firstWheelDetached = secondWheelDetached = thirdWheelDetached = forthWheelDetached = false;
        string name = car?.Name ?? "";
        StoredValues.SetDetachFlag(PrefKeys.FirstWheelDetachedOf(name), false);
        StoredValues.SetDetachFlag(PrefKeys.SecondWheelDetachedOf(name), false);
        StoredValues.SetDetachFlag(PrefKeys.ThirdWheelDetachedOf(name), false);
        StoredValues.SetDetachFlag(PrefKeys.ForthWheelDetachedOf(name), false);
        RefreshLabel();
        CheckStages();
    }

    /// <summary>Repairs for 1000 coins when the balance has them; otherwise nothing.</summary>
    public void onCashRepair()
    {
        if (PlayerData.currency < CashRepairPrice) return;
        PlayerData.DeductCurrency(CashRepairPrice);
        Repair();
    }

    /// <summary>
    /// Repairs after a rewarded video: at once in test mode or with adverts off, nothing without an
    /// ad manager. A video that is not shown repairs nothing and may be asked for again.
    /// </summary>
    public void rewardedVideoRepair()
    {
        if (MaxAdManager.Instance is not { } ads) return;
        if (ads.isTestMode || ads.disableallads10)
        {
            Repair();
            return;
        }
        if (IsWaitingForVideo) return;
        IsWaitingForVideo = true;
        MaxAdManager.RewardedAdDoneEvent += Repair;
        MaxAdManager.RewardedAdFailedEvent += StopWaitingForVideo;
        ads.ShowRewardedAd();
    }

    private void StopWaitingForVideo()
    {
        MaxAdManager.RewardedAdDoneEvent -= Repair;
        MaxAdManager.RewardedAdFailedEvent -= StopWaitingForVideo;
        IsWaitingForVideo = false;
    }

    /// <summary>Hides the repair panel.</summary>
    public void close() => UIManager.instance?.repairPanel?.SetActive(false);

    /// <summary>Opens the repair panel (the HUD's repair button, and by itself after the car is destroyed).</summary>
    public void ShowRepairPanel()
    {
        // The panel holds the world, and with it the start's game-time wait before the buttons are
        // bound: a game started with a wrecked car opens it before then. Bound now, its buttons work.
        activeCar = VehicleRegistry.ActivePlayerVehicle ?? activeCar;
        BindRepairButtons();
        UIManager.instance?.repairPanel?.SetActive(true);
    }
}
