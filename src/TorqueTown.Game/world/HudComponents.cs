using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Tweening;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>The coin bag in the world: driving into it opens the reward panel and starts its bar.</summary>
public sealed class dollars : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.RewardPanel?.SetActive(true);
        gm.IsFillerStart = true;
    }

    public void ClosePanel() => GameManager.instance?.RewardPanel?.SetActive(false);
}

/// <summary>The rate button: remembers the tap and opens the store page of the game.</summary>
public sealed class RateUsDialog : Behaviour
{
    public void RateUs()
    {
        Engine.Prefs.PlayerPrefs.SetInt(PrefKeys.RateUs, PrefKeys.RateUsTapped);
        Application.OpenURL("market://details?id=" + Application.Identifier);
        GameObject.SetActive(false);
    }
}

/// <summary>Pulses one of its buttons (scale to 0.8 and back over 2 s, for ever).</summary>
public sealed class ButtonsAnimations : Behaviour
{
    public Transform[] ButtonsToanimate = [];

    protected override void Start() => StartDefaultAnimation();

    public void StartDefaultAnimation() => Pulse(0);
    public void StartSecondAnimation() => Pulse(1);
    public void StartThirdAnimation() => Pulse(2);
    public void StartFourthAnimation() => Pulse(3);
    public void StartfifthAnimation() => Pulse(4);

    private void Pulse(int index)
    {
        if (index < 0 || index >= ButtonsToanimate.Length || ButtonsToanimate[index] is not { } t) return;
        Tweens.Kill(t);
        Tweens.Scale(t, new Vector3(0.8f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong).SetUpdate(true);
    }
}

/// <summary>On a panel that pauses the game: while it is open, time and sound stop.</summary>
public sealed class settimescale : Behaviour
{
    protected override void OnEnable()
    {
        AudioListener.Volume = 0f;
        Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        AudioListener.Volume = 1f;
        Time.TimeScale = 1f;
    }
}
