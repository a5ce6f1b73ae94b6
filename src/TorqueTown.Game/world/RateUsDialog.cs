using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Tweening;
using TorqueTown.Progress;

namespace TorqueTown.World;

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
