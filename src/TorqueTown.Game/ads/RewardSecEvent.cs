using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>A test control that asks for a rewarded advert and notes its completion.</summary>
public sealed class RewardSecEvent : Behaviour
{
    public void ShowSecondReward()
    {
        MaxAdManager.RewardedAdDoneEvent += OnRewardDone;
        MaxAdManager.Instance?.ShowRewardedAd();
    }

    public void OnRewardDone()
    {
        MaxAdManager.RewardedAdDoneEvent -= OnRewardDone;
        Log.Info("Rewarded Done ha bhai");
    }
}
