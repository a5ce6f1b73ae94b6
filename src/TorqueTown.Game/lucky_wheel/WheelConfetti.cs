/*
 * Runs a short particle burst over a pool of UI images. Awake builds the hidden pool, Play gives
 * each piece a new direction, speed and spin and resets the shared age, and Update moves and fades
 * them until the age reaches Lifetime. Play needs Awake to have filled the pool, and calling it
 * during a burst restarts all the pieces from the middle.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace FortuneWheel;

/// <summary>
/// Confetti over the wheel when a prize is claimed: a fixed set of pieces cut from the prize's
/// picture burst from the middle and fall, on real time. The pieces are made once and reused.
/// </summary>
public sealed class WheelConfetti : Behaviour
{
    public const int MaxPieces = 64;
    public const float Lifetime = 1.6f;

    public Texture? texture;
    private readonly Image[] pieces = new Image[MaxPieces];
    private readonly Vector2[] velocity = new Vector2[MaxPieces];
    private readonly float[] spin = new float[MaxPieces];
    private readonly Random random = new(7);
    /// <summary>
    /// Starts at the end of life, so nothing plays before the first Play.
    /// </summary>
    private float age = Lifetime;

    public bool IsPlaying => age < Lifetime;
    public int PlayCount { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < MaxPieces; i++)
        {
            var img = UiFactory.Panel(Transform, "Confetti " + i, Color.White);
            img.RaycastTarget = false;
            img.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(34f, 34f));
            img.GameObject.SetActive(false);
            pieces[i] = img;
        }
    }

    public void Play()
    {
        PlayCount++;
        age = 0f;
        var sprite = texture is null ? null : Sprite.Create(texture);
        for (int i = 0; i < MaxPieces; i++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau);
            float speed = 350f + (float)random.NextDouble() * 550f;
            // The added 0.6 tilts the burst upwards: the vertical factor runs from -0.2 to 1.4.
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.8f + 0.6f) * speed;
            spin[i] = ((float)random.NextDouble() - 0.5f) * 720f;
            var img = pieces[i];
            img.Sprite = sprite;
            // Without a picture each piece gets a random colour instead.
            img.Color = sprite is null ? new Color((float)random.NextDouble(), (float)random.NextDouble(), 0.6f) : Color.White;
            img.RectTransform.AnchoredPosition = Vector2.Zero;
            img.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (age >= Lifetime) return;
        float dt = Time.UnscaledDeltaTime;
        age += dt;
        // Stays at 1 until the last half second; at age 1.35 it is 0.5.
        float fade = MathEx.Clamp01((Lifetime - age) / 0.5f);
        for (int i = 0; i < MaxPieces; i++)
        {
            var img = pieces[i];
            velocity[i].Y -= 1400f * dt;
            // The floor of 0 stops a very long frame from reversing the motion.
            velocity[i] *= MathF.Max(0f, 1f - 0.8f * dt);
            var rt = img.RectTransform;
            rt.AnchoredPosition += velocity[i] * dt;
            img.Transform.LocalEulerAngles = new Vector3(0f, 0f, img.Transform.LocalEulerAngles.Z + spin[i] * dt);
            img.Alpha = fade;
            // Hidden within this same step, because the next Update returns before reaching the
            // pieces.
            if (age >= Lifetime) img.GameObject.SetActive(false);
        }
    }
}
