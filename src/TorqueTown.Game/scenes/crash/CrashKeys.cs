using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Platform.Desktop;
using TorqueTown.Crash;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The crash screens from the keyboard: in the menu the arrows (or A and D) change the car, 1 2 3
/// buy the upgrades and Enter starts (or buys the car shown); on the finish screen Enter goes on to
/// the next layout or restarts. Nothing is read while a dialog or the lucky wheel is over the screens.
/// </summary>
public sealed class CrashKeys : Behaviour
{
    public C_GameManager? game;
    public CrashMenuUi.Parts? menu;
    public CrashFinishUi.Parts? finish;

    protected override void Update()
    {
        if (game is null || DialogStack.Current.Count > 0) return;
        if (SceneManager.GetSceneByName(FortuneWheel.MiniGameController.SceneName) is not null) return;
        var k = Engine.Engine.Current.Input;
        if (menu is not null && menu.Root.ActiveInHierarchy)
        {
            if (k.GetKeyDown(KeyCode.LeftArrow) || k.GetKeyDown(KeyCode.A)) menu.Previous.Press();
            else if (k.GetKeyDown(KeyCode.RightArrow) || k.GetKeyDown(KeyCode.D)) menu.Next.Press();
            else if (k.GetKeyDown(KeyCode.Alpha1)) menu.EngineUp.Press();
            else if (k.GetKeyDown(KeyCode.Alpha2)) menu.BoostUp.Press();
            else if (k.GetKeyDown(KeyCode.Alpha3)) menu.BonusUp.Press();
            else if (k.GetKeyDown(KeyCode.Return))
            {
                if (menu.Start.GameObject.ActiveInHierarchy) menu.Start.Press();
                else menu.Buy.Press();
            }
            return;
        }
        if (finish is not null && finish.Root.ActiveInHierarchy && k.GetKeyDown(KeyCode.Return))
        {
            if (finish.Next.GameObject.ActiveInHierarchy) finish.Next.Press();
            else finish.Restart.Press();
        }
    }
}
