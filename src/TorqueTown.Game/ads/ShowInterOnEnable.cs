using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>Asks for a gameplay interstitial each time its panel opens.</summary>
public sealed class ShowInterOnEnable : Behaviour
{
    protected override void OnEnable() => MaxAdManager.Instance?.ShowGamePlayInterstitial();
}
