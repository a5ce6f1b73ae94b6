/*
 * Runs a mission offer from the player's entry to its outcome. OnTriggerEnter slows time, and
 * Offer starts a countdown routine that shows the popup with accept and decline as its callbacks.
 * Accepting by button may go through a rewarded video first, while letting the countdown run out
 * asks for an interstitial; both end in acceptMission, which starts the level. Declining stops the
 * routine and may ask for an interstitial of its own. Rewadedmission holds the running countdown,
 * so that a new offer, an acceptance or a refusal can stop it.
 */
using System.Collections;
using System.Globalization;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A mission trigger: driving into it offers its mission, which starts by itself after 10 s.</summary>
public sealed class missionSelector : Behaviour
{
    public Level? level;
    public float timer = AutoAcceptSeconds;
    public Routine? Rewadedmission;
    public bool stopTimer;

    public const float AutoAcceptSeconds = 10f;
    public const float OfferTimeScale = 0.1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other) || GameManager.instance is { hasMission: true }) return;
        // Shown again around a car that is about to be taken away (back from a race on its grid).
        if (UIManager.instance is { IsDarkening: true }) return;
        Offer();
        Time.TimeScale = OfferTimeScale;
    }

    /// <summary>Starts a fresh offer routine (also used by the random offers).</summary>
    internal void Offer()
    {
        // A second offer replaces the first, so that two countdowns do not share the timer and the
        // popup.
        if (Rewadedmission is not null) StopCoroutine(Rewadedmission);
        Rewadedmission = StartCoroutine(offerRewardedMission());
    }

    // The countdown's words for each whole second, made once: the offer comes back often.
    private readonly string?[] countdownTexts = new string?[(int)AutoAcceptSeconds + 1];

    private string CountdownText(float seconds)
    {
        int whole = (int)seconds;
        // Only whole seconds from 0 to 10 have a slot: 10 uses the last of the eleven, while 9.5
        // truncates to 9, differs from it and gets a fresh string.
        if (whole != seconds || whole < 0 || whole >= countdownTexts.Length)
            return "Automatically accepting mission in " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        return countdownTexts[whole] ??= "Automatically accepting mission in " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
    }

    public IEnumerator offerRewardedMission()
    {
        timer = AutoAcceptSeconds;
        stopTimer = false;
        Time.TimeScale = OfferTimeScale;
        var ui = UIManager.instance;
        var ads = MaxAdManager.Instance;
        if (ui is not null)
        {
            ui.AdIcon?.SetActive(ads is { ShowRewadedForMission: true });
            ui.popUpPanel?.SetActive(true);
            ui.showPopup(level?.missionTitle ?? "", level?.missionDescription ?? "", acceptRewardedMission, declineMission);
        }
        // The wait is in real time, since the game runs at a tenth of its speed: the texts go from
        // 10 down to 1 in ten real seconds.
        var second = new WaitForSecondsRealtime(1f);
        while (timer > 0f && !stopTimer)
        {
            if (ui?.counterText is { } c) c.Value = CountdownText(timer);
            yield return second;
            timer -= 1f;
        }
        if (stopTimer) yield break;
        timer = AutoAcceptSeconds;
        if (ads is not null) ads.isShowingAd = true;
        ads?.ShowGamePlayInterstitial();
        // acceptMission stops this very routine, yet the line after the call still runs, because
        // there is no further yield at which it could be dropped.
        acceptMission();
        Time.TimeScale = 1f;
    }

    public void acceptRewardedMission()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null || ads.isTestMode || !ads.ShowRewadedForMission)
        {
            Acceptance();
            return;
        }
        ads.isShowingAd = true;
        if (ads.disableallads10)
        {
            Acceptance();
            return;
        }
        // Removing before adding keeps a single subscription when accept is pressed twice, so one
        // finished video calls Acceptance once.
        MaxAdManager.RewardedAdDoneEvent -= Acceptance;
        MaxAdManager.RewardedAdDoneEvent += Acceptance;
        ads.ShowRewardedAd();
    }

    private void Acceptance()
    {
        MaxAdManager.RewardedAdDoneEvent -= Acceptance;
        acceptMission();
    }

    public void acceptMission()
    {
        // Accepted by the countdown while a video asked for by the accept button still plays: its
        // end must not start the mission a second time.
        MaxAdManager.RewardedAdDoneEvent -= Acceptance;
        timer = AutoAcceptSeconds;
        UIManager.instance?.closePopup();
        Time.TimeScale = 1f;
        StopCoroutine(Rewadedmission);
        Rewadedmission = null;
        level?.startLevel();
    }

    public void declineMission()
    {
        timer = AutoAcceptSeconds;
        InGamePopup.Instance?.resetTimer();
        Time.TimeScale = 1f;
        InGamePopup.Instance?.GarageButton?.SetActive(true);
        stopTimer = true;
        StopCoroutine(Rewadedmission);
        Rewadedmission = null;
        var ads = MaxAdManager.Instance;
        // The pattern also fails on null, so without an advert manager the popup just closes, and
        // ads is known to exist below.
        if (ads is not { ShowAdOnDecline: true })
        {
            UIManager.instance?.closePopup();
            return;
        }
        ads.isShowingAd = true;
        if (Application.InternetReachability != NetworkReachability.NotReachable)
            StartCoroutine(DeclineAd());
        else
            UIManager.instance?.closePopup();
    }

    private IEnumerator DeclineAd()
    {
        var overlay = GameManager.instance?.LoadingAd;
        overlay?.SetActive(true);
        // The overlay gets a fifth of a second to be drawn before the interstitial is asked for.
        yield return new WaitForSecondsRealtime(0.2f);
        MaxAdManager.Instance?.ShowGamePlayInterstitial();
        yield return new WaitForSeconds(0.5f);
        overlay?.SetActive(false);
        UIManager.instance?.closePopup();
    }

    /// <summary>
    /// The event is static and would otherwise keep this object reachable and call it after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => MaxAdManager.RewardedAdDoneEvent -= Acceptance;
}
