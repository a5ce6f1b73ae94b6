using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// Makes a text blink: its opacity runs a triangle wave, 1 - |r - 1| with r = (unscaled time ×
/// <see cref="fadeSpeed"/>) modulo 2, so it keeps blinking while the race is paused.
/// </summary>
public sealed class TextAlpha : Behaviour
{
    public float fadeSpeed = 2f;
    public Text? text;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (text is null || !text.IsActiveAndEnabled || text.Chars.Length == 0) return;
        float r = MathEx.Repeat(Time.UnscaledTime * fadeSpeed, 2f);
        text.Alpha = 1f - MathF.Abs(r - 1f);
    }
}
