using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.UI;

namespace FortuneWheel;

/// <summary>
/// The pointer at the top of the wheel. A peg stands on the rim at every border between two
/// segments; while a peg passes under the pointer the pointer is knocked aside ("isPlay"), ticks,
/// and the wheel's header shows the prize the pointer is moving onto. The pegs are found from the
/// wheel's angle rather than by colliders: the wheel is flat interface, not part of the world.
/// </summary>
public sealed class Stopper : Behaviour
{
    /// <summary>The wheel turned under this pointer.</summary>
    public Transform? wheel;
    /// <summary>The pointer's picture, knocked aside while a peg passes.</summary>
    public RectTransform? pointer;
    public AudioSource? tickSource;
    public AudioClip? tickClip;

    /// <summary>How long a peg knocks the pointer aside, in real seconds.</summary>
    public float knockSeconds = 0.06f;
    /// <summary>How far the pointer is knocked, in degrees, and how fast it follows, per second.</summary>
    public float knockDegrees = 24f, followRate = 30f;

    /// <summary>The animation flag: a peg is knocking the pointer.</summary>
    public bool isPlay { get; private set; }
    /// <summary>Pegs passed under the pointer since the wheel opened.</summary>
    public int ticks { get; private set; }

    private float lastU = float.NaN, knock, knockLeft;

    protected override void Start()
    {
        tickSource ??= GetComponent<AudioSource>();
    }

    protected override void LateUpdate()
    {
        var game = MiniGameController.ins;
        if (wheel is null || game is null || game.PiecesOfWheel.Length == 0) return;
        int n = game.PiecesOfWheel.Length;
        float z = wheel.LocalEulerAngles.Z;
        // u counts segments passed: segment round(u) is under the pointer, pegs stand at the half
        // values. The wheel's own angle wraps at a turn, so the step from the last frame is taken
        // the short way round; a fast wheel may pass several pegs in one frame and each counts.
        float u = (-90f - z) / (360f / n);
        if (!float.IsNaN(lastU))
        {
            float du = u - lastU;
            du -= n * MathF.Round(du / n);
            float from = lastU, to = lastU + du;
            int crossed = (int)MathF.Abs(MathF.Floor(to - 0.5f) - MathF.Floor(from - 0.5f));
            if (crossed > 0) PegEnter(game, Wrap((int)MathF.Round(to), n), crossed);
        }
        lastU = u;

        if (isPlay)
        {
            knockLeft -= Time.UnscaledDeltaTime;
            if (knockLeft <= 0f) isPlay = false;
        }
        float target = isPlay ? knockDegrees : 0f;
        knock += (target - knock) * MathEx.Clamp01(followRate * Time.UnscaledDeltaTime);
        if (pointer is not null) pointer.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, knock);
    }

    /// <summary>Pegs went under the pointer: it is knocked and ticks, and the header names the prize it moved onto.</summary>
    private void PegEnter(MiniGameController game, int segment, int pegs)
    {
        isPlay = true;
        knockLeft = knockSeconds;
        ticks += pegs;
        // The tick restarts on the source's own clip: a ratchet cuts its last click short, and a
        // one-shot per peg would make an object at every peg.
        if (tickSource is not null && tickClip is not null)
        {
            tickSource.Clip = tickClip;
            tickSource.Play();
        }
        game.ShowHeader(segment);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
