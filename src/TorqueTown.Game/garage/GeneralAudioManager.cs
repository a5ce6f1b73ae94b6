using TorqueTown.Engine;
using TorqueTown.Engine.Audio;

namespace TorqueTown.Garage;

/// <summary>
/// The interface's sounds: a dialog opening, a dialog closing and a purchase confirmed. Each plays
/// once on the one source unless it is already playing something, so two sounds asked for in the
/// same moment play only the first.
/// </summary>
public sealed class GeneralAudioManager : Behaviour
{
    public static GeneralAudioManager? Instance;

    public AudioSource? audioSource;
    public AudioClip? dialogOpeningAudio, dialogClosingAudio, purchasedConfirmAudio;

    /// <summary>The garage buttons' click, on a source of its own so it never holds back the three sounds.</summary>
    public AudioSource? clickSource;
    public AudioClip? clickAudio;

    protected override void Awake()
    {
        if (Instance is null || Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayDialogOpeningAudio() => PlayOnce(dialogOpeningAudio);
    public void PlayDialogClosingAudio() => PlayOnce(dialogClosingAudio);
    public void PlayPurchaseConfrimAudio() => PlayOnce(purchasedConfirmAudio);

    /// <summary>A button's click; clicks may overlap.</summary>
    public void PlayClick() => clickSource?.PlayOneShot(clickAudio);

    private void PlayOnce(AudioClip? clip)
    {
        var s = audioSource;
        if (s is null || clip is null || !s.IsActiveAndEnabled) return;
        if (s.IsPlaying || s.OneShots.Count > 0) return;
        s.Clip = clip;
        s.Play();
    }
}
