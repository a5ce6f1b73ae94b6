using System.Collections;
using System.Globalization;
using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Tweening;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Platform.Desktop;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// One open-world mission: from the accepted offer through the fade, the start banner and the
/// clock to the result panel, the double reward and the way back to free driving.
/// </summary>
public sealed class Level : Behaviour
{
    public enum modes { Jump = 0, MegaRamp = 1, Trial = 2, Parking = 3, Race = 4 }

    public Transform? spawnPoint;
    public missionSelector? mission;
    public int missionNumber;
    public PlayerVehicle? activeCar;
    public int jumpsCollected;
    public modes mode;
    public string missionTitle = "";
    public string missionDescription = "";
    public float missionTime = 60f;
    public bool isCleared;
    public float reward = 500f;
    public float bonus = 300f;
    public float failReward;
    public float failBonus;
    public bool canShowInter = true;
    public float tempTime;
    public GameObject? levelObjects;
    public jumpTrigger[] jumpTriggers = [];
    public Routine? timer, counter;

    /// <summary>Counts the starts and exits of this level, so a start's late fade opens no banner for a newer run or after leaving.</summary>
    private int starts;

    /// <summary>Seconds taken off the mission clock at each of its ticks.</summary>
    public const float ClockTick = 0.1f;

    /// <summary>The mission clock is counting: the level is being played, not starting, finished or left.</summary>
    public bool ClockRunning => timer is { IsRunning: true };

    protected override void Awake()
    {
        // What a failed attempt's panel shows (a failed mission is credited nothing): half the win,
        // but for a race, which pays its winner only.
        float share = mode == modes.Race ? 0f : 0.5f;
        failReward = reward * share;
        failBonus = bonus * share;
    }

    private static UIManager? Ui => UIManager.instance;
    private static GameManager? Gm => GameManager.instance;

    /// <summary>"mm:ss.fff" of a duration in ticks.</summary>
    public static string FormatTime(long ticks)
    {
        var t = TimeSpan.FromTicks(Math.Max(0L, ticks));
        // Interpolated into one string, with no boxed numbers on the way.
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes:D2}:{t.Seconds:D2}.{t.Milliseconds:D3}");
    }

    public static string FormatSeconds(float seconds) => FormatTime((long)Math.Round(Math.Max(0f, seconds) * TimeSpan.TicksPerSecond));

    // Start -----------------------------------------------------------------------------------

    public void startLevel()
    {
        // A start (or a second press of RESTART) while an earlier one still runs: one clock, one banner.
        StopRun();
        int start = starts;
        UIManager.GarageEntercheck = true;
        isCleared = false;
        if (Gm is { } gm)
        {
            gm.currentLevel = this;
            gm.hasMission = true;
        }
        Levels()?.enable_DisableTriggers(false);
        if (InGamePopup.Instance is { } p) p.isTimerRunning = false;
        // A mission left while its fade was still clearing gets no banner, and so no clock.
        if (Ui is { } ui) ui.fadeIn_Out(StartMidpoint, () => { if (this != null && IsActiveAndEnabled && Running && start == starts) counter = StartCoroutine(StartBanner()); });
        else StartMidpoint();
    }

    /// <summary>This level is the mission under way (always, in a scene without a game manager).</summary>
    private bool Running => Gm is not { } gm || (gm.hasMission && gm.currentLevel == this);

    private static LevelsManager? Levels() => Gm?.levelsManager;

    private void StartMidpoint()
    {
        var loan = mode == modes.Race ? Loan : null;
        // A restart of a race on a loaned vehicle brings the player's car back first.
        loan?.TakeBack();
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        var ui = Ui;
        // A race run again from its result starts afresh: its objects (kept up for the replay) go first.
        if (mode == modes.Race) levelObjects?.SetActive(false);
        if (loan is not null && spawnPoint is not null)
        {
            // The race lends its own vehicle on the player's grid slot; the car waits out of the world.
            var vehicle = loan.Give(spawnPoint.Position, spawnPoint.Rotation);
            if (Race is { } race && vehicle is not null) race.playerCar = vehicle.GameObject;
            levelObjects?.SetActive(true);
        }
        else if (activeCar is not null)
        {
            activeCar.CanControl = false;
            activeCar.GameObject.SetActive(false);
            if (spawnPoint is not null) activeCar.Transport(spawnPoint.Position, spawnPoint.Rotation);
            levelObjects?.SetActive(true);
            activeCar.GameObject.SetActive(true);
        }
        else levelObjects?.SetActive(true);
        ui?.GarageButton?.SetActive(false);
        ui?.Dollar?.SetActive(false);
        switch (mode)
        {
            case modes.Parking:
                if (Gm?.pathDraw is { } route && activeCar is not null)
                {
                    route.origin = activeCar.Transform;
                    route.destination = levelObjects?.GetComponentInChildren<parkingTrigger>()?.Transform;
                    route.Draw();
                }
                break;
            case modes.Jump:
                foreach (var j in jumpTriggers) j.isCollected = false;
                jumpsCollected = 0;
                break;
            case modes.Race:
                if (activeCar is not null && loan is null)
                {
                    activeCar.GameObject.AddComponent<Kestrel.Statistics>();
                    activeCar.GameObject.AddComponent<Kestrel.ProgressTracker>();
                }
                break;
        }
        if (ui is null) return;
        ui.HUD?.SetActive(true);
        ui.exitMission?.GameObject.SetActive(true);
        UIManager.Rebind(ui.acceptCancel, exitLevel);
        UIManager.Rebind(ui.declineCancel, () => ui.exitMissionPanel?.SetActive(false));
        PlayerCar.SetCameraMode(0);
        ui.completePanel?.SetActive(false);
        ui.failPanel?.SetActive(false);
        // On a loaned vehicle the kit's own on-screen controls stand in for the car's.
        ui.controls?.SetActive(loan is null);
    }

    /// <summary>The title, then "GO" growing in, then control; in real seconds.</summary>
    private IEnumerator StartBanner()
    {
        var info = Ui?.infoText;
        if (info is not null)
        {
            info.Value = missionTitle;
            info.Transform.LocalScale = Vector3.One;
            info.GameObject.SetActive(true);
        }
        yield return new WaitForSecondsRealtime(2f);
        if (mode == modes.Race)
        {
            // A race gives the start itself, with its countdown, and has no mission clock: it is
            // over when the player crosses the line for the last time.
            info?.GameObject.SetActive(false);
            yield break;
        }
        if (info is not null)
        {
            info.Transform.LocalScale = Vector3.Zero;
            info.Value = "GO";
            Tweens.Scale(info.Transform, Vector3.One, 1f).SetUpdate(true);
        }
        yield return new WaitForSecondsRealtime(1f);
        PlayerCar.ReturnControl(activeCar ?? VehicleRegistry.ActivePlayerVehicle);
        if (Gm is { hasMission: true }) timer = StartCoroutine(MissionClock());
        yield return new WaitForSecondsRealtime(2f);
        info?.GameObject.SetActive(false);
    }

    // Each reading of the clock, made once per mission rather than at every tick of every play.
    private string?[] clockTexts = [];
    private float clockTextsFor = float.NaN;

    private string ClockText(int ticks, float seconds)
    {
        if (clockTextsFor != missionTime)
        {
            clockTextsFor = missionTime;
            clockTexts = new string?[Math.Clamp((int)(missionTime / ClockTick) + 2, 2, 20_000)];
        }
        return ticks < clockTexts.Length ? clockTexts[ticks] ??= FormatSeconds(seconds) : FormatSeconds(seconds);
    }

    private IEnumerator MissionClock()
    {
        var ui = Ui;
        var tick = new WaitForSecondsRealtime(ClockTick);
        if (ui?.timerText is { } t0) t0.Value = "";
        ui?.timerObject?.SetActive(true);
        tempTime = missionTime;
        for (int ticks = 0; tempTime >= 0f; ticks++)
        {
            if (ui?.timerText is { } t) t.Value = ClockText(ticks, tempTime);
            yield return tick;
            // The clock counts real time, but a world that stands still holds it: the leave
            // confirmation (a panel that stops time) and the player's pause. A mission must not run
            // out behind the question whether to leave it.
            while (Time.TimeScale == 0f || DialogStack.Current.GamePaused) yield return null;
            tempTime -= ClockTick;
        }
        finishLevel();
    }

    // Finish ----------------------------------------------------------------------------------

    /// <summary>
    /// The brakes a finished mission holds the car with: the foot brake, with a touch of handbrake
    /// so that the held pedal never turns into reverse once the car stands.
    /// </summary>
    public static readonly VehicleInputs Halt = new(Throttle: 0f, Brake: 1f, Steer: 0f, Handbrake: 0.2f, Boost: 0f);

    public void finishLevel()
    {
        if (Gm is { } gm) gm.hasMission = false;
        PlayerCar.SetCanControl(false);
        // The car pulls up rather than rolling on unsteered through the result, often at full speed
        // past a finish arch or down a landing slope into whatever stands there. A race stops its own
        // vehicles. The way back to free driving, or the restart's GO, releases the brakes.
        if (mode != modes.Race) PlayerCar.Active?.OverrideInputs(Halt);
        StopCoroutine(timer);
        timer = null;
        Ui?.timerObject?.SetActive(false);
        if (mode == modes.Parking) Gm?.pathDraw?.Stop();
        // A finished race stays laid out behind its result, so it can be watched again; leaving
        // the result (or running the race again) puts it away.
        if (mode == modes.Race)
        {
            RemoveRaceRecord();
            Loan?.Stop();
        }
        Ui?.exitMission?.GameObject.SetActive(false);
        StartCoroutine(Result(isCleared));
    }

    private IEnumerator Result(bool cleared)
    {
        Ui?.HUD?.SetActive(false);
        yield return new WaitForSeconds(2f);
        var ui = Ui;
        if (cleared)
        {
            PlayerPrefs.SetInt(PrefKeys.CategoryKeys[(int)mode], missionNumber + 1);
            ui?.missionComplete(reward, bonus, doubleReward, exitLevel);
        }
        else ui?.missionFailed(failReward, failBonus, restartLevel, exitLevel);
        PlayerCar.SetCameraMode(4);
    }

    public void doubleReward()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null) return;
        if (ads.isTestMode || ads.disableallads10)
        {
            GrantDouble();
            return;
        }
        MaxAdManager.RewardedAdDoneEvent -= GrantDouble;
        MaxAdManager.RewardedAdDoneEvent += GrantDouble;
        ads.ShowRewardedAd();
    }

    private void GrantDouble()
    {
        MaxAdManager.RewardedAdDoneEvent -= GrantDouble;
        PlayerData.AddCurrency((int)(reward + bonus));
        Garage.MenuManager.Instance?.UpdateUI();
        if (Ui is { } ui)
        {
            if (ui.reward_Complete is { } r) r.Value = UIManager.Number(reward * 2f);
            if (ui.bonus_Complete is { } b) b.Value = UIManager.Number(bonus * 2f);
            if (ui.total_Complete is { } t) t.Value = UIManager.Number((reward + bonus) * 2f);
            ui.doubleReward?.GameObject.SetActive(false);
            ui.doubleRewardPanel?.SetActive(true);
        }
        canShowInter = false;
    }

    protected override void OnDestroy() => MaxAdManager.RewardedAdDoneEvent -= GrantDouble;

    // Exit and restart ---------------------------------------------------------------------------

    public void exitLevel()
    {
        if (canShowInter)
        {
            if (MaxAdManager.Instance is not null && Application.InternetReachability != NetworkReachability.NotReachable)
                Gm?.StartCoroutine(LoadingAd());
        }
        else canShowInter = true;

        UIManager.GarageEntercheck = false;
        var car = VehicleRegistry.ActivePlayerVehicle;
        var ui = Ui;
        // A loaned vehicle goes back behind the fade, and the player's car comes out of its parking.
        var loan = mode == modes.Race ? Loan : null;
        if (ui is not null) ui.fade(() =>
        {
            loan?.TakeBack();
            BackToFreeDriving(car);
        });
        else
        {
            loan?.TakeBack();
            BackToFreeDriving(car);
        }

        if (Gm is { } gm)
        {
            gm.currentLevel = null;
            gm.hasMission = false;
        }
        if (InGamePopup.Instance is { } popup)
        {
            popup.isTimerRunning = true;
            popup.resetTimer();
        }
        disableLevels();
        if (mode == modes.Parking) Gm?.pathDraw?.Stop();
        if (mode == modes.Race)
        {
            RemoveRaceRecord();
            // With the mission already cleared the race ends without a result: the opponents go.
            Race?.EndRace(2);
        }
        if (ui is not null)
        {
            ui.exitMissionPanel?.SetActive(false);
            ui.completePanel?.SetActive(false);
            ui.failPanel?.SetActive(false);
            ui.controls?.SetActive(true);
            ui.GarageButton?.SetActive(true);
            ui.Dollar?.SetActive(true);
            ui.exitMission?.GameObject.SetActive(false);
        }
        PlayerCar.SetCameraMode(0);
        StopRun();
        isCleared = false;
    }

    /// <summary>
    /// Stops everything this level has under way: the banner, the clock, a result still waiting to
    /// open and a double reward still waiting for its video, so nothing of it reaches past a new start
    /// or the way back to free driving.
    /// </summary>
    private void StopRun()
    {
        starts++;
        StopAllCoroutines();
        counter = timer = null;
        MaxAdManager.RewardedAdDoneEvent -= GrantDouble;
        var ui = Ui;
        ui?.timerObject?.SetActive(false);
        ui?.infoText?.GameObject.SetActive(false);
    }

    private static void BackToFreeDriving(PlayerVehicle? car)
    {
        var ui = Ui;
        if (car is not null)
        {
            car.CanControl = false;
            var respawn = CheckpointsManager.instance?.currentCheckpoint?.respawnPoint;
            if (respawn is not null) PlayerCar.PlaceAt(car, respawn.Position, respawn.Rotation);
        }
        ui?.controls?.SetActive(true);
        ui?.Dollar?.SetActive(true);
        ui?.GarageButton?.SetActive(true);
        ui?.HUD?.SetActive(true);
        PlayerCar.ReturnControl(car);
    }

    /// <summary>The loading overlay for two real seconds, then a gameplay interstitial.</summary>
    internal static IEnumerator LoadingAd()
    {
        var overlay = Gm?.LoadingAd;
        overlay?.SetActive(true);
        yield return new WaitForSecondsRealtime(2f);
        overlay?.SetActive(false);
        MaxAdManager.Instance?.ShowGamePlayInterstitial();
    }

    public void restartLevel()
    {
        startLevel();
        if (Application.InternetReachability != NetworkReachability.NotReachable) Gm?.StartCoroutine(LoadingAd());
        Ui?.controls?.SetActive(true);
    }

    /// <summary>The kit vehicle a race mission lends the player, when it lends one.</summary>
    public Kestrel.KitVehicleLoan? Loan => levelObjects?.GetComponentInChildren<Kestrel.KitVehicleLoan>(true);

    /// <summary>The race among this level's objects, for a race mission.</summary>
    public Kestrel.RaceManager? Race => levelObjects?.GetComponentInChildren<Kestrel.RaceManager>(true);

    /// <summary>Takes the race record and the progress tracker off the car the mission started with.</summary>
    private void RemoveRaceRecord()
    {
        var car = activeCar ?? VehicleRegistry.ActivePlayerVehicle;
        if (car is null) return;
        if (car.GetComponent<Kestrel.Statistics>() is { } stats)
        {
            stats.Enabled = false;
            Destroy(stats);
        }
        if (car.GetComponent<Kestrel.ProgressTracker>() is { } tracker) Destroy(tracker);
    }

    public void disableLevels()
    {
        levelObjects?.SetActive(false);
        Levels()?.enable_DisableTriggers(true);
    }
}
