using System.Collections;
using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Stunts;

/// <summary>
/// Scores sliding: while any of the player's tyres slides on the road the score grows with the car's
/// speed and shows in the drift badge once it has a point to show; one drift time after the last
/// slide the drift is over and the score goes back to 0. The wheels' SkidMarks report to it, and a
/// knock against a wall clears the score. Nothing is scored once a mission's attempt is over.
/// </summary>
public sealed class DriftManager : Behaviour
{
    public const string DefaultRoadTag = "Road";

    public float driftScore;
    /// <summary>"Drift: " and the whole score, inside <see cref="driftPoints"/>.</summary>
    public Text? driftScoreText;
    /// <summary>The badge, shown while a drift is on and has scored at least a whole point.</summary>
    public GameObject? driftPoints;
    public bool isDrifting;
    /// <summary>The score of the last drift has been cleared.</summary>
    public bool saved;
    /// <summary>The car's speed as the wheels report it.</summary>
    public float speed;
    /// <summary>A wheel is sliding now: any of the wheels that reported in the last frame.</summary>
    public bool isDriftingTemp;
    /// <summary>A drift-stop wait is running.</summary>
    public bool isRunningDrift;
    /// <summary>Draws the road ray in the debug colour while on (for tuning the ray's spot).</summary>
    public bool showDebug;
    public Color debugColor = new(1f, 0.2f, 0.2f);
    private LineRenderer? debugLine;
    /// <summary>Score only on the road: the ray under the car must find a collider tagged roadTag.</summary>
    public bool roadDetection = true;
    public string roadTag = DefaultRoadTag;
    public bool isOnRoad;
    /// <summary>Where the road ray starts; it is cast opposite to this transform's up.</summary>
    public Transform? raycastSpot;
    /// <summary>Seconds after the last slide before the drift is over.</summary>
    public float driftTime = 1f;

    /// <summary>Length of the road ray, metres.</summary>
    public const float RoadRayLength = 100f;
    /// <summary>Seconds between road rays.</summary>
    public const float RoadRayInterval = 0.1f;

    /// <summary>What the road ray sees: everything but the player's car and trigger volumes.</summary>
    public int roadLayers = Physics.DefaultRaycastLayers & ~(1 << GameLayers.PlayerVehicle);

    private double stopAt;
    private int reportFrame = -1;
    private int shownScore = -1;
    private static readonly WaitForSeconds rayWait = new(RoadRayInterval);

    protected override void Awake()
    {
        if (!(driftTime > 0f && driftTime <= 30f)) driftTime = 1f;
        if (string.IsNullOrEmpty(roadTag)) roadTag = DefaultRoadTag;
    }

    protected override void Start()
    {
        driftPoints?.SetActive(isDrifting && driftScore >= 1f);
        if (roadDetection) StartCoroutine(DetectRoad());
    }

    protected override void OnDisable()
    {
        // A wait of a disabled manager ends with it, as its routines do.
        isRunningDrift = false;
    }

    private IEnumerator DetectRoad()
    {
        showDebug = false;
        while (true)
        {
            if (raycastSpot is not null && raycastSpot.GameObject.ActiveInHierarchy
                && Physics.Raycast(raycastSpot.Position, -raycastSpot.Up, out var hit, RoadRayLength, roadLayers, QueryTriggerInteraction.Ignore))
                isOnRoad = hit.Collider.CompareTag(roadTag);
            DrawRay();
            yield return rayWait;
        }
    }

    private void DrawRay()
    {
        if (!showDebug && debugLine is null) return;
        if (debugLine is null)
        {
            debugLine = GameObject.AddComponent<LineRenderer>();
            debugLine.PositionCount = 2;
            debugLine.StartWidth = debugLine.EndWidth = 0.05f;
        }
        debugLine.Enabled = showDebug && raycastSpot is not null;
        if (!debugLine.Enabled) return;
        debugLine.StartColor = debugLine.EndColor = debugColor;
        debugLine.SetPosition(0, raycastSpot!.Position);
        debugLine.SetPosition(1, raycastSpot.Position - raycastSpot.Up * RoadRayLength);
    }

    /// <summary>
    /// A wheel's report for this frame: whether it slides and the car's speed. One sliding wheel is
    /// enough; taking only the last wheel's word would leave a car sliding on its front tyres (a hard
    /// turn that runs wide) scoring nothing under a badge that reads 0.
    /// </summary>
    public void ReportWheel(bool sliding, float carSpeed)
    {
        int frame = Time.FrameCount;
        if (frame != reportFrame)
        {
            reportFrame = frame;
            isDriftingTemp = sliding;
        }
        else if (sliding) isDriftingTemp = true;
        speed = carSpeed;
    }

    /// <summary>A wheel slides: the drift is on, and any pending end of it is called off.</summary>
    public void DriftStarted()
    {
        isRunningDrift = false;
        isDrifting = true;
    }

    /// <summary>A wheel has grip: unless a wait is already running, the drift ends one drift time from now if no wheel slides then.</summary>
    public void DriftMayStop()
    {
        if (isRunningDrift) return;
        isRunningDrift = true;
        stopAt = Time.GameTime + (double)driftTime;
    }

    /// <summary>Clears the running score (the car hit a wall).</summary>
    public void ResetScore()
    {
        driftScore = 0f;
        ShowScore();
    }

    protected override void Update()
    {
        // A mission's attempt is over: the car pulled up on its brakes under the result slides, but
        // that is no drift of the player's, and the badge would sit on the result's buttons.
        if (StuntAlert.AttemptOver)
        {
            EndDrift();
            return;
        }
        // The drift-stop wait, in game time, as a deadline rather than a routine per wheel and frame.
        if (isRunningDrift && Time.GameTime >= stopAt)
        {
            if (!isDriftingTemp) isDrifting = false;
            isRunningDrift = false;
        }
        if (isDrifting)
        {
            if (isDriftingTemp && (!roadDetection || isOnRoad)) driftScore += speed / 100f;
            ShowScore();
            saved = false;
        }
        else if (!saved)
        {
            saved = true;
            driftScore = 0f;
        }
        // A drift that has not made a point yet (a slide off the road, a scrape along a wall that
        // throws the score away) has nothing to show.
        bool show = isDrifting && driftScore >= 1f;
        if (driftPoints is not null && driftPoints.ActiveSelf != show) driftPoints.SetActive(show);
    }

    /// <summary>The drift is over at once and its score gone.</summary>
    private void EndDrift()
    {
        isDrifting = false;
        isRunningDrift = false;
        saved = true;
        driftScore = 0f;
        if (driftPoints is not null && driftPoints.ActiveSelf) driftPoints.SetActive(false);
    }

    private void ShowScore()
    {
        if (driftScoreText is null) return;
        int whole = (int)MathF.Min(driftScore, int.MaxValue);
        if (whole == shownScore) return;
        shownScore = whole;
        // Written into the label's own characters, so a long drift builds no string a frame.
        Span<char> chars = stackalloc char[LabelPrefix.Length + 11];
        LabelPrefix.CopyTo(chars);
        whole.TryFormat(chars[LabelPrefix.Length..], out int digits, default, CultureInfo.InvariantCulture);
        driftScoreText.SetChars(chars[..(LabelPrefix.Length + digits)]);
    }

    private const string LabelPrefix = "Drift: ";

}
