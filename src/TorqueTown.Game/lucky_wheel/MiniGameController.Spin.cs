/*
 * Carries a turn from payment to payout. TurnWheel takes the cost and picks a segment, Spin sets
 * the target angle, and TurnRoutine moves the wheel there and hands over to AwardByAngle, which
 * finds the segment again from the resting angle and opens the popup through PrizePopup.
 * ClaimReward then pays the segment held in rewardIndex, either directly or through DoubleReward
 * when a rewarded advert completes. The prize therefore depends on where the wheel stops, so
 * sectorsAngles must keep whole degrees that match the order of PiecesOfWheel.
 */
using System.Collections;
using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;

namespace FortuneWheel;

// The spin: paying for a turn, drawing the prize, turning the wheel on its easing curve for 2.5 s
// of real time, and the prize popup with its claim and doubled claim.
public sealed partial class MiniGameController
{
    public const string NoRewardLog = "There is no reward for this angle, please check angles";

    public float startAngle, finalAngle;
    /// <summary>
    /// Rotation time advances at twice real time, so the maximum of 5 lasts 2.5 s; doubling it
    /// would give a 5 s spin.
    /// </summary>
    public float currentLerpRotationTime, maxLerpRotationTime = 5f;

    private readonly WaitForSecondsRealtime turnStep = new(0.005f);

    public void TurnWheel()
    {
        if (turnButton is not null) turnButton.Interactable = false;
        if (totalGold < turnCost)
        {
            ShowHint(NoGoldTitle, NoGoldLine + Plain(turnCost) + " gold");
            return;
        }
        previousGold = totalGold;
        totalGold -= turnCost;
        StartCounting();
        int curve = random.Next(0, 3);
        if (firstSpin)
        {
            // The Min keeps the index valid on a wheel with fewer than seven segments.
            ShowHeader(Math.Min(6, PiecesOfWheel.Length - 1));
            firstSpin = false;
        }
        int turns = random.Next(5, 8);
        int index = controlResultReward ? GetRewardIndex() : random.Next(0, sectorsAngles.Length);
        Spin(index, turns, curve);
    }

    /// <summary>Starts the wheel turning onto a segment after whole turns, on curve 0 (ease-out) or 1 and 2 (smoother step).</summary>
    public void Spin(int index, int turns, int curve)
    {
        randomChange = curve;
        currentLerpRotationTime = 0f;
        // Whole turns are subtracted so the wheel ends on the segment's own angle. Segment 2 of
        // eight is at -180; with 5 turns the target is -1980, and the remainder by 360 gives -180
        // back.
        finalAngle = sectorsAngles[index] - 360f * turns;
        isStarted = true;
        if (closeButton is not null) closeButton.Interactable = false;
        StartCoroutine(TurnRoutine());
    }

    /// <summary>A draw of 0..99 pays the first segment whose chance is at least the draw; none keeps the last result.</summary>
    public int GetRewardIndex()
    {
        // The chances act as rising thresholds, not separate odds. With 20, 50 and 100, a draw of
        // 35 skips the first and pays the second; the three segments win on 21, 30 and 49 of the
        // 100 draws. A segment placed after one with an equal or higher chance cannot win, and a
        // last chance of 99 or more makes sure that something is picked.
        int a = random.Next(0, 100);
        rewardSelected = false;
        for (int i = 0; i < PiecesOfWheel.Length && !rewardSelected; i++)
        {
            if (PiecesOfWheel[i].rewardChance < a) continue;
            selectedRewardIndex = i;
            rewardSelected = true;
        }
        return selectedRewardIndex;
    }

    /// <summary>The wheel's angle along the spin at progress t in 0..1.</summary>
    public static float Ease(int curve, float t) =>
        curve == 0 ? 1f - (1f - t) * (1f - t) : t * t * t * (t * (6f * t - 15f) + 10f);

    private IEnumerator TurnRoutine()
    {
        while (isStarted)
        {
            float t = currentLerpRotationTime / maxLerpRotationTime;
            // Halfway through the time, curve 0 has already covered 0.75 of the way, while the
            // smoother step is at 0.5.
            float e = Math.Clamp(Ease(randomChange, t), 0f, 1f);
            if (wheelParent is not null) wheelParent.LocalEulerAngles = new Vector3(0f, 0f, startAngle + (finalAngle - startAngle) * e);
            currentLerpRotationTime += 2f * Time.UnscaledDeltaTime;
            if (currentLerpRotationTime > maxLerpRotationTime)
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                if (closeButton is not null) closeButton.Interactable = true;
                // The last step rarely lands exactly on the end, so the wheel is set to the target
                // itself. AwardByAngle relies on this whole-degree value.
                if (wheelParent is not null) wheelParent.LocalEulerAngles = new Vector3(0f, 0f, finalAngle);
                // Dropping the whole turns leaves the wheel looking the same and lets the next
                // spin start within one turn of zero. The remainder keeps the minus sign, as the
                // sector angles do.
                startAngle = finalAngle % 360f;
                AwardByAngle();
                yield break;
            }
            yield return turnStep;
        }
    }

    private void AwardByAngle()
    {
        int angle = (int)startAngle;
        for (int i = 0; i < sectorsAngles.Length; i++)
        {
            int at = (int)sectorsAngles[i];
            // A segment at -360 leaves a remainder of 0, so it would not match its own entry
            // without the second test.
            if (at != angle && !(angle == 0 && at == -360)) continue;
            rewardIndex = i;
            StartCoroutine(PrizePopup());
            return;
        }
        Log.Info(NoRewardLog);
    }

    private IEnumerator PrizePopup()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        var piece = PiecesOfWheel[rewardIndex];
        if (rewardImagePopup is not null) rewardImagePopup.Sprite = piece.rewardIcon;
        if (rewardTextPopup is not null) rewardTextPopup.Value = Plain(piece.rewardAmount);
        noVideoText?.GameObject.SetActive(false);
        // From now on UnloadMiniGameWithAd closes without the interstitial.
        showAd = false;
        popupPanel?.SetActive(true);
        winSound?.Invoke();
    }

    /// <summary>Played when the prize popup opens.</summary>
    public Action? winSound;

    public void ClaimReward()
    {
        var piece = PiecesOfWheel[rewardIndex];
        if (confetiEffect is not null)
        {
            // The texture has to be set before Play, which builds its sprite from it.
            confetiEffect.texture = piece.confetiIcon ?? piece.rewardIcon?.Texture;
            confetiEffect.Play();
        }
        // Hiding the popup also closes the way to a second payout by advert, since DoubleReward
        // ignores completions while it is hidden.
        popupPanel?.SetActive(false);
        // Multiplied as long, so a large doubled prize stops at int.MaxValue instead of wrapping,
        // and a negative amount pays 0.
        int amount = (int)Math.Clamp((long)piece.rewardAmount * rewardMultiplier, 0, int.MaxValue);
        switch (piece.rewardCategory)
        {
            case RewardEnum.Gold: previousGold = totalGold; totalGold = Add(totalGold, amount); break;
            case RewardEnum.Life: previousLife = totalLife; totalLife = Add(totalLife, amount); break;
            case RewardEnum.Energy: previousEnergy = totalEnergy; totalEnergy = Add(totalEnergy, amount); break;
            case RewardEnum.Gem1: previousGem1 = totalGem1; totalGem1 = Add(totalGem1, amount); break;
            case RewardEnum.Gem2: previousGem2 = totalGem2; totalGem2 = Add(totalGem2, amount); break;
            case RewardEnum.Gem3: previousGem3 = totalGem3; totalGem3 = Add(totalGem3, amount); break;
            case RewardEnum.Gem4: previousGem4 = totalGem4; totalGem4 = Add(totalGem4, amount); break;
            case RewardEnum.Money: previousMoney = totalMoney; totalMoney = Add(totalMoney, amount); break;
            default: Log.Info(NoRewardLog); break;
        }
        // The doubling holds for one claim; the next prize is single again.
        rewardMultiplier = 1;
        if (turnButton is not null) turnButton.Interactable = true;
        // Tested after the payout, so gold just won counts towards the next turn.
        if (totalGold < turnCost) ShowHint(NoGoldTitle, NoGoldLine + Plain(turnCost) + " gold");
        StartCounting();
    }

    /// <summary>Asks for a rewarded advert; its completion doubles the prize.</summary>
    public void CallRewardedAd()
    {
        noVideoText?.GameObject.SetActive(false);
        MaxAdManager.Instance?.ShowRewardedAd();
    }

    public void DoubleReward()
    {
        // Only a prize on show can be doubled; an advert finished for someone else pays nothing here.
        if (popupPanel is null || !popupPanel.ActiveSelf) return;
        // Must be set before ClaimReward, which reads it and then resets it.
        rewardMultiplier = 2;
        Log.Info("Rewards multiplier setted as " + rewardMultiplier);
        ClaimReward();
    }

    private void NoVideo()
    {
        if (popupPanel is not null && popupPanel.ActiveSelf) noVideoText?.GameObject.SetActive(true);
    }

    /// <summary>
    /// A full counter stays at int.MaxValue: 2147483600 plus 100 gives 2147483647.
    /// </summary>
    private static int Add(int total, int amount) => (int)Math.Min((long)total + amount, int.MaxValue);
}
