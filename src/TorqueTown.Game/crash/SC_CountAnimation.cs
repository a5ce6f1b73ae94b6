using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// A finish-screen number that counts up from 0 to what the label said, 3000 a second of real time,
/// with the counting sound. A label that holds no number keeps its text and counts as done at once,
/// so the labels chained after it still come in.
/// </summary>
public sealed class SC_CountAnimation : Behaviour
{
    /// <summary>How much the number rises in a second of real time.</summary>
    public const float Speed = 3000f;

    private const NumberStyles Number = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign
        | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;

    public Text? text;
    public string originalText = "";
    public float originalValue;
    public float targetValue;
    public bool actNow;
    public bool endedAnimation;
    public AudioSource? countingAudioSource;

    private bool countable = true;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        originalText = text?.Value ?? "";
    }

    /// <summary>Takes the label's number as the one to reach and shows 0 (sent to the finish screen as a run ends).</summary>
    public void GetNumber()
    {
        if (text is null) return;
        countable = float.TryParse(text.Value, Number, CultureInfo.InvariantCulture, out originalValue) && float.IsFinite(originalValue);
        if (!countable)
        {
            Log.Info($"The label '{Name}' holds no number to count up to; it keeps its text");
            return;
        }
        targetValue = 0f;
        text.Value = "0";
    }

    /// <summary>Starts counting, with the counting sound.</summary>
    public void Count()
    {
        if (!countable)
        {
            Finish(text?.Value ?? "");
            return;
        }
        var clip = C_Settings.Instance?.countingPointsAudioClip;
        if (clip is not null)
        {
            countingAudioSource = GameObject.Find(clip.Name)?.GetComponent<AudioSource>()
                ?? C_AudioSource.NewAudioSource(Camera.Main?.GameObject, clip.Name, 0f, 0f, 1f, clip, true, true, true);
            countingAudioSource.IgnoreListenerPause = true;
            countingAudioSource.IgnoreListenerVolume = true;
        }
        actNow = true;
    }

    protected override void Update()
    {
        if (!actNow || endedAnimation || text is null) return;
        if (countingAudioSource != null && !countingAudioSource.IsPlaying) countingAudioSource.Play();
        targetValue = MathEx.MoveTowards(targetValue, originalValue, Speed * Time.UnscaledDeltaTime);
        text.Value = targetValue.ToString("F0", CultureInfo.InvariantCulture);
        if (originalValue - targetValue <= 0.05f) Finish(originalValue.ToString("F0", CultureInfo.InvariantCulture));
    }

    private void Finish(string shown)
    {
        if (countingAudioSource != null && countingAudioSource.IsPlaying) countingAudioSource.Stop();
        if (text is not null) text.Value = shown;
        var slide = GetComponentInParent<SC_ButtonSlideAnimation>(true);
        if (slide is not null) slide.endedAnimation = true;
        actNow = true;
        endedAnimation = true;
        Enabled = false;
    }
}
