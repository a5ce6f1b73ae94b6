using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// Floating points over every obstacle the car scores: a gold number rises from where it was hit
/// and fades out over a second. The label rides on a holder that follows the hit's place in the
/// world across the screen as the camera moves; at most <see cref="MaxShown"/> float at once.
/// </summary>
public sealed class CrashHitPoints : Behaviour
{
    public const int MaxShown = 14;

    public C_GameManager? game;
    /// <summary>Where the labels go: a full-screen part of the run's screen.</summary>
    public RectTransform? layer;
    public float fontSize = 34f;
    public Color colour = new(1f, 0.82f, 0.2f);

    private C_CarController? listening;
    private readonly List<GameObject> shown = new();
    private int made;

    /// <summary>Labels floating now.</summary>
    public int Shown
    {
        get
        {
            shown.RemoveAll(g => g == null);
            return shown.Count;
        }
    }

    protected override void Update()
    {
        var car = game?.playerVehicle;
        if (ReferenceEquals(car, listening)) return;
        if (listening is not null) listening.Scored -= OnScored;
        listening = car;
        if (car is not null) car.Scored += OnScored;
    }

    protected override void OnDisable()
    {
        if (listening is not null) listening.Scored -= OnScored;
        listening = null;
    }

    private void OnScored(C_CarController car, C_Obstable obstacle, Vector3 at)
    {
        if (layer is null || Shown >= MaxShown) return;
        made++;
        var holder = new GameObject("Points " + obstacle.obstacleName);
        holder.Transform.SetParent(layer.Transform, false);
        var rect = holder.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(160f, 60f));
        var anchor = holder.AddComponent<WorldAnchor>();
        anchor.world = at + new Vector3(0f, 1f, 0f);
        var label = new GameObject("Label");
        label.Transform.SetParent(holder.Transform, false);
        label.SetActive(false);
        // Hits in one moment spread across the screen a little, so their numbers do not sit on one another.
        var spread = new Vector2(((made * 53) % 7 - 3) * 26f, ((made * 29) % 5 - 2) * 16f);
        label.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), spread, Vector2.Zero);
        var text = label.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = colour;
        var points = label.AddComponent<C_UIPoints>();
        points.text = text;
        label.SetActive(true);
        points.Display(obstacle.points);
        Destroy(holder, points.lifeTime + 0.05f);
        shown.Add(holder);
    }
}
