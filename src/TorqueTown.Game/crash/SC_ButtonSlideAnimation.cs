using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// A finish-screen label that slides in from off screen, in real time (it runs with the game paused),
/// and then lets the counting label under it count. Chained through <see cref="playWhenThisEnds"/>,
/// labels arrive one after another, each waiting for the one before to slide in and count.
/// </summary>
public sealed class SC_ButtonSlideAnimation : Behaviour
{
    /// <summary>Canvas units a label moves in a second of real time.</summary>
    public const float Speed = 5000f;

    public SlideFrom slideFrom;
    public bool actWhenEnabled;
    public bool playSound = true;
    public RectTransform? getRect;
    public Vector2 originalPosition;
    public bool actNow;
    public bool endedAnimation;
    public SC_ButtonSlideAnimation? playWhenThisEnds;
    public AudioSource? slidingAudioSource;

    protected override void Awake()
    {
        getRect ??= GetComponent<RectTransform>();
        if (getRect is null) return;
        originalPosition = getRect.AnchoredPosition;
        getRect.AnchoredPosition = OffScreen();
    }

    /// <summary>Where the label waits: far off the side it comes in from.</summary>
    public Vector2 OffScreen() => slideFrom switch
    {
        SlideFrom.Left => new Vector2(-3000f, originalPosition.Y),
        SlideFrom.Right => new Vector2(3000f, originalPosition.Y),
        SlideFrom.Top => new Vector2(originalPosition.X, 1500f),
        _ => new Vector2(originalPosition.X, -1500f),
    };

    protected override void OnEnable()
    {
        if (actWhenEnabled) Animate();
    }

    /// <summary>Puts the label off screen and starts it sliding in (once the label it waits for has ended).</summary>
    public void Animate()
    {
        if (getRect is not null) getRect.AnchoredPosition = OffScreen();
        endedAnimation = false;
        var clip = C_Settings.Instance?.labelSlideAudioClip;
        slidingAudioSource = C_AudioSource.NewAudioSource(Camera.Main?.GameObject, clip?.Name ?? "Label Slide", 0f, 0f, 1f, clip, false, true, true);
        slidingAudioSource.IgnoreListenerPause = true;
        slidingAudioSource.IgnoreListenerVolume = true;
        actNow = true;
    }

    protected override void Update()
    {
        if (endedAnimation && !actWhenEnabled)
        {
            Enabled = false;
            return;
        }
        if (!actNow || endedAnimation || getRect is null) return;
        if (playWhenThisEnds is not null && !playWhenThisEnds.endedAnimation) return;
        if (slidingAudioSource != null && !slidingAudioSource.IsPlaying && playSound) slidingAudioSource.Play();

        var pos = getRect.AnchoredPosition;
        var to = originalPosition - pos;
        float step = Speed * Time.UnscaledDeltaTime;
        float dist = to.Length();
        pos = dist <= step ? originalPosition : pos + to / dist * step;
        getRect.AnchoredPosition = pos;
        if (Vector2.Distance(pos, originalPosition) > 0.05f) return;

        if (slidingAudioSource != null && slidingAudioSource.IsPlaying && playSound) slidingAudioSource.Stop();
        getRect.AnchoredPosition = originalPosition;
        var counter = GetComponentInChildren<SC_CountAnimation>(true);
        if (counter is null) endedAnimation = true;
        else if (counter.endedAnimation) endedAnimation = true;
        else if (!counter.actNow) counter.Count();
    }
}
