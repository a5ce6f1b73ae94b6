using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>
/// A racer's race record: the path nodes it has reached, its lap and its place, the lap and race
/// clocks, whether it is driving the wrong way or lies stranded (and then its way back onto the
/// track), and its finish. The player's car gets one when a race mission starts; every opponent
/// brings its own.
/// </summary>
public sealed partial class Statistics : Behaviour
{
    public RacerDetails racerDetails = new();

    /// <summary>Current place, 1 = leading; handed out by the rank manager twice a second.</summary>
    public int rank;

    /// <summary>Current lap, from 1.</summary>
    public int lap;

    /// <summary>Metres within which a path node counts as reached by the steering target.</summary>
    public float registerDistance = 10f;

    /// <summary>Seconds the racer has been stranded (on its side or, when respawns are forced, the wrong way).</summary>
    public float reviveTimer;

    /// <summary>Seconds the racer has been driving the wrong way.</summary>
    public float wrongwayTimer;

    /// <summary>The node a stranded racer is put back on: the one before the last node reached.</summary>
    public Transform? lastPassedNode;

    /// <summary>The progress tracker's steering target.</summary>
    public Transform? target;

    /// <summary>Index of the next path node to reach.</summary>
    public int currentNodeNumber;

    public List<Transform> path = new();
    public List<bool> passednodes = new();
    public List<Transform> checkpoints = new();
    public List<bool> passedcheckpoints = new();

    public bool finishedRace, knockedOut, goingWrongway, infiniteLaps;

    /// <summary>The place this racer finished in, in the order racers crossed the line (0 until it finishes).</summary>
    public int finishPlace;

    /// <summary>The fastest the racer has gone this race, in metres per second.</summary>
    public float speedRecord;

    /// <summary>Seconds stranded before the racer is put back on the track.</summary>
    public const float ReviveAfter = 5f;

    /// <summary>Seconds of wrong-way driving before the warning shows.</summary>
    public const float WrongwayAfter = 1f;

    /// <summary>Slowest speed (m/s) that counts as driving the wrong way; standing turned round does not.</summary>
    public const float WrongwaySpeed = 5f;

    private ProgressTracker? tracker;
    private Rigidbody? body;

    public ProgressTracker? Tracker => tracker ??= GetComponent<ProgressTracker>();

    protected override void Start()
    {
        var rm = RaceManager.instance;
        if (rm is null)
        {
            Enabled = false;
            return;
        }
        body = GetComponent<Rigidbody>();
        path.Clear();
        if (rm.pathContainer is { } pc) RaceManager.CollectDescendants(pc, path);
        passednodes.Clear();
        for (int i = 0; i < path.Count; i++) passednodes.Add(false);
        lastPassedNode = path.Count > 0 ? path[0] : null;
        checkpoints.Clear();
        passedcheckpoints.Clear();
        if (rm.checkpointContainer is { } cc)
            foreach (var c in cc.GameObject.GetComponentsInChildren<Checkpoint>(true))
            {
                checkpoints.Add(c.Transform);
                passedcheckpoints.Add(false);
            }
        lap = 1;
        TakeOverRespawn();
    }

    protected override void Update()
    {
        var rm = RaceManager.instance;
        if (rm is null) return;
        UpdatePathNodes();
        UpdateTimers(rm);
        UpdateWrongway();
        UpdateRespawn(rm);
        if (!IsComputerDriven) return;
        CountLapsAlongLine(rm);
    }

    private void UpdatePathNodes()
    {
        if (path.Count == 0 || target is null) return;
        int a = currentNodeNumber;
        if (a >= path.Count) a = currentNodeNumber = 0;
        if (Vector3.Distance(target.Position, path[a].Position) <= registerDistance)
        {
            passednodes[a] = true;
            currentNodeNumber++;
            lastPassedNode = path[a == 0 ? path.Count - 1 : a - 1];
        }
        if (currentNodeNumber >= path.Count) currentNodeNumber = 0;
    }

    /// <summary>The racer's speed in m/s: its body's when it has one, else what its tracker measured.</summary>
    public float Speed => body is not null ? body.Velocity.Length() : Tracker?.speed ?? 0f;

    private void UpdateWrongway()
    {
        goingWrongway = wrongwayTimer >= WrongwayAfter;
        float speed = Speed;
        if (speed > speedRecord) speedRecord = speed;
        if (target is null) return;
        float difference = MathF.Abs(Yaw(target.EulerAngles.Y) - Yaw(Transform.EulerAngles.Y));
        if (difference >= 120f && difference <= 230f && speed >= WrongwaySpeed) wrongwayTimer += Time.DeltaTime;
        else wrongwayTimer = 0f;
    }

    private static float Yaw(float degrees)
    {
        float y = degrees % 360f;
        return y < 0f ? y + 360f : y;
    }

    private void UpdateRespawn(RaceManager rm)
    {
        if (finishedRace && knockedOut) return;
        float roll = Yaw(Transform.LocalEulerAngles.Z);
        bool stranded = (roll > 80f && roll < 280f) || (rm.forceWrongwayRespawn && goingWrongway);
        if (!stranded)
        {
            reviveTimer = 0f;
            return;
        }
        reviveTimer += Time.DeltaTime;
        if (reviveTimer < ReviveAfter) return;
        reviveTimer = 0f;
        if (lastPassedNode is not null) rm.RespawnRacer(Transform, lastPassedNode, 3f);
    }

    /// <summary>
    /// A computer driver is recognised by not being the player's car: the player counts laps at the
    /// finish line, opponents by their progress along the line they follow.
    /// </summary>
    public bool IsComputerDriven => !CompareTag("Player");

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsComputerDriven) return;
        var go = other.GameObject;
        if (go.CompareTag("FinishLine") || go.CompareTag("Finish"))
        {
            if (LapShareRun > 0.5f) NewLap();
            return;
        }
        var cp = go.GetComponent<Checkpoint>();
        if (cp is null) return;
        int i = checkpoints.IndexOf(cp.Transform);
        if (i >= 0 && !passedcheckpoints[i]) passedcheckpoints[i] = true;
    }

    /// <summary>
    /// How much of the current lap the racer has covered along the line (0 at its start, 1 at its
    /// end). The finish line counts a lap only past half of it, so the crossing at the start of a
    /// race, a second collider of the same car, or a car reversing over the line counts nothing.
    /// </summary>
    public float LapShareRun
    {
        get
        {
            var t = Tracker;
            float length = t?.circuit?.Length ?? 0f;
            if (t is null || length <= 0f) return 0f;
            return t.progressDistance / length - (lap - 1);
        }
    }

    private void CountLapsAlongLine(RaceManager rm)
    {
        // An opponent completes a lap when its progress reaches the line's start again.
        if (finishedRace || knockedOut || !rm.raceStarted) return;
        if (LapShareRun >= 1f) NewLap();
    }

    public void NewLap()
    {
        if (finishedRace || knockedOut) return;
        var rm = RaceManager.instance;
        EndLapTimes(rm);
        for (int i = 0; i < passednodes.Count; i++) passednodes[i] = false;
        for (int i = 0; i < passedcheckpoints.Count; i++) passedcheckpoints[i] = false;
        lap++;
        if (!infiniteLaps && rm is not null)
        {
            if (lap == rm.totalLaps && rm.showRaceInfoMessages && CompareTag("Player"))
                RaceUI.instance?.ShowRaceInfo("Final Lap!", 2f, Color.White);
            if (lap > rm.totalLaps) FinishRace();
        }
        if (rm is null || rm.timerType != TimerType.CountDown) lapTimeCounter = 0f;
    }

    public void FinishRace()
    {
        if (finishedRace) return;
        finishedRace = true;
        var rm = RaceManager.instance;
        // The place is the order over the line: the places handed out twice a second may be half a
        // second old, and a rival who crossed just before (or a racer whose progress ran ahead of
        // its laps) must not swap with the one who finished first.
        if (rm is not null)
        {
            finishPlace = rm.TakeFinishPlace();
            rank = finishPlace;
        }
        if (CompareTag("Player")) rm?.EndRace(rank);
        else RaceUI.instance?.RacerFinished();
        // A mission that ended with this finish has taken the record off its car: the car is the
        // player's again, for the result and for free driving, and no computer driver takes it.
        if (rm is null || !Enabled) return;
        if (rm.continueAfterFinish) AIMode();
        else rm.DisableRacerInput(GameObject);
    }
}
