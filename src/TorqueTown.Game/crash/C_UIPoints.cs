using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// A points label that floats up where something was hit and is gone after its life: it rises as
/// it lives and fades out over the last third.
/// </summary>
public sealed class C_UIPoints : Behaviour
{
    public Text? text;
    public float lifeTime = 1f;
    /// <summary>How far it rises over its life: canvas units on a canvas, metres in the world.</summary>
    public float rise = 90f;

    private float age;
    private Vector2 startAnchored;
    private Vector3 startPosition;
    private float startAlpha = 1f;

    protected override void Awake() => text ??= GetComponentInChildren<Text>(true);

    protected override void OnEnable()
    {
        Destroy(GameObject, lifeTime);
        age = 0f;
        if (GetComponent<RectTransform>() is { } r) startAnchored = r.AnchoredPosition;
        else startPosition = Transform.Position;
        if (text is not null) startAlpha = text.Alpha;
    }

    /// <summary>Shows the points in plain decimal form.</summary>
    public void Display(int points)
    {
        if (text is not null) text.Value = points.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        float life = MathF.Max(0.01f, lifeTime);
        age += Time.DeltaTime;
        float t = MathEx.Clamp01(age / life);
        float lift = rise * (1f - (1f - t) * (1f - t));
        if (GetComponent<RectTransform>() is { } r) r.AnchoredPosition = startAnchored + new Vector2(0f, lift);
        else Transform.Position = startPosition + new Vector3(0f, lift, 0f);
        if (text is not null) text.Alpha = startAlpha * MathEx.Clamp01((1f - t) * 3f);
    }
}
