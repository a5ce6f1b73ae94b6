/*
 * Counts down in one-second ticks and, on reaching zero, offers a mission from the picked category
 * at the player's saved position in it. Start sets the interval and launches the countdown, which
 * runs on as a coroutine. Level clears isTimerRunning when a mission starts, then sets it and
 * calls resetTimer on exit, so each wait begins afresh.
 */
using System.Collections;
using System.Globalization;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Every so often during free driving, offers the next mission of a random category.</summary>
public sealed class InGamePopup : Behaviour
{
    public static InGamePopup? Instance;

    public float intervalOfPopup = 45f;
    public float tempTime;
    public bool isTimerRunning;
    public GameObject? GarageButton;
    public Level? randomLevel;

    /// <summary>Picks the category; tests replace it to choose.</summary>
    public Func<int> pickCategory = () => Random.Shared.Next(0, 5);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer instance that has already taken the field keeps it when an older one is
        // destroyed.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (MaxAdManager.Instance is { } ads && float.TryParse(ads.CallPopUP, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            intervalOfPopup = v;
        // Whole seconds reach zero: 45 offers on the 45th tick, while 2.5 steps from 0.5 to -0.5.
        tempTime = intervalOfPopup;
        isTimerRunning = true;
        StartCoroutine(Countdown());
    }

    public void resetTimer() => tempTime = intervalOfPopup;

    private IEnumerator Countdown()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            if (!isTimerRunning) continue;
            tempTime -= 1f;
            // Only a countdown that lands exactly on 0 offers; below 0 it waits for a reset.
            if (tempTime != 0f) continue;
            int category = pickCategory();
            var levels = GameManager.instance?.levelsManager;
            if (levels is null) continue;
            var list = levels.Categories[category];
            if (list.Length == 0) continue;
            int p = PlayerPrefs.GetInt(PrefKeys.CategoryKeys[category], 0);
            // With three levels, a saved 3 gives the first one; the saved value itself stays
            // unchanged here.
            randomLevel = list[p >= 0 && p < list.Length ? p : 0];
            randomLevel.mission?.Offer();
            GarageButton?.SetActive(false);
        }
    }
}
