using FortuneWheel;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Ads;
using TorqueTown.Scenes.LuckyWheel;

namespace TorqueTown.Game.Tests.LuckyWheel;

/// <summary>
/// The ad manager on its simulated network with the shipped wheel registered, a scene running
/// beneath it, and the wheel opened the game's way, through ShowAdWithGame.
/// </summary>
internal sealed class WheelRig : IDisposable
{
    public readonly AdRig Ads;
    public EngineHost Host => Ads.Host;
    public MiniGameController Wheel => MiniGameController.ins ?? throw new InvalidOperationException("the wheel is not open");

    public WheelRig(bool loadAdverts = false)
    {
        Ads = new AdRig();
        Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Engine.Scenes.Register(MiniGameController.SceneName, new LuckyWheelScene(WheelFile.Load()).Build);
        // Adverts load on game time, which stands still while the wheel is open: load them first.
        if (loadAdverts) Ads.RunUntilLoaded();
    }

    public MiniGameController Open()
    {
        Ads.Ads.ShowAdWithGame();
        try { Host.RunUntil(() => MiniGameController.ins is not null, "the wheel's scene is built", 1f); }
        catch (WaitTimedOutException) { throw new InvalidOperationException(string.Join("\n", Host.Engine.Logger.Recent.Select(l => l.Text))); }
        return Wheel;
    }

    /// <summary>Spins onto a segment and runs until its prize popup is up.</summary>
    public void SpinOnto(int segment, int turns = 5)
    {
        Wheel.Spin(segment, turns, curve: 1);
        Host.RunUntil(() => Wheel.popupPanel!.ActiveSelf, "the prize popup opens", 5f);
    }

    public void Dispose()
    {
        MiniGameController.ins = null;
        Ads.Dispose();
    }
}
