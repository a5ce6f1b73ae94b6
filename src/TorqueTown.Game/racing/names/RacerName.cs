using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The label floating over an opponent: its place in the race, its name and how far it is from the
/// player. It shows while the race is under way and the racer is within sight ahead of the player,
/// and in <see cref="DisplayMode.OnlyRankAhead"/> only for the racer one place ahead of the player.
/// </summary>
public sealed class RacerName : Behaviour
{
    public enum DisplayMode { OnlyRankAhead = 0, AlwaysDisplay = 1 }

    public DisplayMode displayMode = DisplayMode.OnlyRankAhead;
    public Transform? target;
    public Statistics? target_stats;
    public TextMesh? racerPosition, racerName, racerDistance;
    public Vector3 positionOffset = new(0f, 1.5f, 0.5f);
    /// <summary>Metres within which the label shows.</summary>
    public float visibleDistance = 30f;
    public GameObject? player;

    /// <summary>Shown now (the race under way, the racer in sight).</summary>
    public bool shown;

    // Texts made once: places and whole metres, so a label's every frame allocates nothing.
    private static readonly string[] Places = Numbers(1, 64, "");
    private static readonly string[] Metres = Numbers(0, 1000, "M");
    private bool childrenActive = true;

    private static string[] Numbers(int from, int to, string suffix)
    {
        var a = new string[to - from + 1];
        for (int i = 0; i < a.Length; i++) a[i] = (from + i).ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }

    /// <summary>Whole metres, as the label writes them: 12.7 reads "12M".</summary>
    public static string DistanceText(float metres)
    {
        int m = (int)MathF.Floor(MathF.Max(0f, metres));
        return m < Metres.Length ? Metres[m] : m.ToString(CultureInfo.InvariantCulture) + "M";
    }

    public static string PlaceText(int rank) => rank >= 1 && rank <= Places.Length ? Places[rank - 1] : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>Over the target, turned with its heading, hung from it; the target's race record and the player found.</summary>
    public void Initialize()
    {
        if (target is null) return;
        Transform.Position = target.Position + positionOffset;
        var e = Transform.EulerAngles;
        Transform.Rotation = MathEx.Euler(e.X, target.EulerAngles.Y, e.Z);
        Transform.SetParent(target, true);
        target_stats = target.GetComponent<Statistics>();
        player = GameObject.FindWithTag("Player");
    }

    protected override void LateUpdate()
    {
        if (player == null || target == null)
        {
            // A label whose player has gone (a loaned vehicle taken back) looks for the new one.
            if (target != null) player = GameObject.FindWithTag("Player");
            return;
        }
        float d = Vector3.Distance(Transform.Position, player.Transform.Position);
        bool behind = player.Transform.InverseTransformPoint(target.Position).Z < 0f;
        shown = d <= visibleDistance && !behind;
        if (shown && displayMode == DisplayMode.OnlyRankAhead)
        {
            var mine = player.GetComponent<Statistics>();
            shown = mine is not null && target_stats is not null && mine.rank == target_stats.rank + 1;
        }
        if (shown && target_stats is not null)
        {
            Set(racerPosition, PlaceText(target_stats.rank));
            Set(racerName, target_stats.racerDetails.racerName);
            Set(racerDistance, DistanceText(d));
        }
        bool active = shown && RaceManager.instance is { _raceState: RaceState.Racing };
        if (active == childrenActive) return;
        childrenActive = active;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(active);
    }

    private static void Set(TextMesh? t, string value)
    {
        if (t is not null && !ReferenceEquals(t.Text, value)) t.Text = value;
    }
}
