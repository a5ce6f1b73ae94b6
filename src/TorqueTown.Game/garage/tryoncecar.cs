using System.Collections;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Garage;

/// <summary>
/// The try-a-car offer: ten seconds after it is switched on the game pauses and offers another
/// garage car for one rewarded video; the offer closes itself after four real seconds. The tried car
/// takes the driven one's place until the next garage visit: the garage's choice and the stored
/// "Current Vehicle" stay as they were.
/// </summary>
public sealed class tryoncecar : Behaviour
{
    /// <summary>One entry per garage car that can be offered (only the count is used).</summary>
    public string[] cars = [];
    public GameObject? Panel;
    public int carno;

    /// <summary>Shows the offered car's name.</summary>
    public Text? carName;

    /// <summary>Counts down the seconds until the offer closes by itself.</summary>
    public Text? closesIn;

    private static readonly string[] ClosesInTexts = ["Closing...", "Closes in 1", "Closes in 2", "Closes in 3", "Closes in 4"];
    private float openedAt;

    /// <summary>Raised when the offer closes, whichever way.</summary>
    public event Action? Closed;

    public const float OfferAfter = 10f, CloseAfter = 4f;

    /// <summary>Picks the offer; tests replace it. Takes the exclusive upper bound.</summary>
    public Func<int, int> pick = max => Random.Shared.Next(0, max);

    private Routine? autoClose;
    private bool waiting;

    public bool IsOpen => Panel is { ActiveSelf: true };

    protected override void OnEnable()
    {
        Panel?.SetActive(false);
        StartCoroutine(OfferLater());
    }

    protected override void OnDisable()
    {
        StopWaiting();
        if (IsOpen) Close();
    }

    private IEnumerator OfferLater()
    {
        yield return new WaitForSeconds(OfferAfter);
        var menu = MenuManager.Instance;
        if (menu is null || cars.Length < 2) yield break;
        Panel?.SetActive(true);
        // A random car from 0 to the second last; the driven one is swapped for its neighbour.
        carno = pick(cars.Length - 1);
        int driven = DrivenIndex(menu);
        if (carno == driven) carno = carno < cars.Length - 1 ? carno + 1 : carno - 1;
        if (carName is not null && carno < menu.menuVehicles.Length) carName.Value = menu.menuVehicles[carno].name;
        openedAt = Time.RealtimeSinceStartup;
        autoClose = StartCoroutine(AutoClose());
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
    }

    protected override void Update()
    {
        if (closesIn is null || !IsOpen) return;
        float left = CloseAfter - (Time.RealtimeSinceStartup - openedAt);
        var text = ClosesInTexts[Math.Clamp((int)MathF.Ceiling(left), 0, ClosesInTexts.Length - 1)];
        if (!ReferenceEquals(closesIn.Value, text)) closesIn.Value = text;
    }

    /// <summary>The list index of the car being driven (the garage's choice when it is none of them).</summary>
    private static int DrivenIndex(MenuManager menu)
    {
        var active = VehicleRegistry.ActivePlayerVehicle;
        for (int i = 0; i < menu.menuVehicles.Length; i++)
            if (ReferenceEquals(menu.menuVehicles[i].vehicle, active)) return i;
        return menu.vehicleIndex;
    }

    private IEnumerator AutoClose()
    {
        yield return new WaitForSecondsRealtime(CloseAfter);
        autoClose = null;
        if (!waiting) Close();
    }

    public void paneloff() => Close();

    /// <summary>The offer's watch button: the car changes after the video (at once with adverts off).</summary>
    public void RewardedVideo()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null || ads.disableallads10)
        {
            ChangeCar();
            return;
        }
        if (waiting) return;
        waiting = true;
        MaxAdManager.RewardedAdDoneEvent += ChangeCar;
        MaxAdManager.RewardedAdFailedEvent += VideoFailed;
        ads.ShowRewardedAd();
    }

    private void VideoFailed()
    {
        StopWaiting();
        Close();
    }

    private void StopWaiting()
    {
        MaxAdManager.RewardedAdDoneEvent -= ChangeCar;
        MaxAdManager.RewardedAdFailedEvent -= VideoFailed;
        waiting = false;
    }

    private void ChangeCar()
    {
        StopWaiting();
        Close();
        var menu = MenuManager.Instance;
        if (menu is null || carno < 0 || carno >= menu.menuVehicles.Length) return;
        var from = VehicleRegistry.ActivePlayerVehicle ?? menu.Current?.vehicle;
        var tried = menu.menuVehicles[carno].vehicle;
        if (tried is null || from is null) return;
        var (pos, rot) = (from.Transform.Position, from.Transform.Rotation);
        foreach (var mv in menu.menuVehicles) mv.vehicle?.GameObject.SetActive(false);
        tried.Transport(pos, rot);
        tried.GameObject.SetActive(true);
        Progress.PlayerCar.ReturnControl(tried);
        DrivenCar.Follow(tried);
        menu.ClearDecals();
    }

    private void Close()
    {
        if (autoClose is not null) StopCoroutine(autoClose);
        autoClose = null;
        bool wasOpen = IsOpen;
        Panel?.SetActive(false);
        if (!wasOpen) return;
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        Closed?.Invoke();
    }
}
