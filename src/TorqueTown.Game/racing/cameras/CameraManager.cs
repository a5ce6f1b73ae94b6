using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;

namespace Kestrel;

/// <summary>
/// The race's cameras (the starting grid, the player's, the cinematic one of the replay, the
/// minimap) and the scene's one listener, which goes with whichever camera is showing. While a race
/// camera shows, the world's own screen cameras stand aside; they come back when the race lets the
/// screen go or is put away. The minimap runs only while the race is being raced.
/// </summary>
public sealed class CameraManager : Behaviour
{
    private static CameraManager? current;
    private static TorqueTown.Engine.Engine? currentEngine;

    /// <summary>The one of the race running now, in the running engine (another engine's, or one destroyed, is none).</summary>
    public static CameraManager? instance
    {
        get => current is not null && Alive(current) && TorqueTown.Engine.Engine.HasCurrent && currentEngine == TorqueTown.Engine.Engine.Current ? current : null;
        set
        {
            current = value;
            currentEngine = value is null ? null : TorqueTown.Engine.Engine.Current;
        }
    }

    public List<Camera> cameraList = new();
    public AudioListener? audioListener;
    public Camera? startingGridCamera, playerCamera, cinematicCamera, minimapCamera;

    /// <summary>The minimap is the open world's own map, drawn through its camera.</summary>
    public bool useWorldMinimap;

    /// <summary>The world's screen cameras (and listeners) set aside while a race camera shows.</summary>
    private readonly List<Camera> covered = new();
    private readonly List<AudioListener> silenced = new();
    private NavigationHud? map;
    private bool mapLooked;

    protected override void Awake()
    {
        instance = this;
        if (audioListener is null)
        {
            var go = new GameObject("AudioListener");
            go.Transform.SetParent(Transform, false);
            audioListener = go.AddComponent<AudioListener>();
        }
        Add(startingGridCamera);
        Add(playerCamera);
        Add(cinematicCamera);
    }

    private void Add(Camera? c)
    {
        if (c is not null && !cameraList.Contains(c)) cameraList.Add(c);
    }

    protected override void OnEnable()
    {
        instance = this;
        // The race may have asked for its camera before this woke (they wake together).
        joinRace = true;
        seenState = RaceState.StartingGrid;
        // One listener: the race's, wherever its camera is.
        silenced.Clear();
        foreach (var l in FindObjectsOfType<AudioListener>())
        {
            if (l == audioListener || !l.Enabled) continue;
            l.Enabled = false;
            silenced.Add(l);
        }
    }

    protected override void OnDisable()
    {
        ReleaseScreen();
        foreach (var l in silenced)
            if (Alive(l)) l.Enabled = true;
        silenced.Clear();
        if (map is not null && Alive(map)) map.cameraHeld = false;
        if (current == this) instance = null;
    }

    public void ActivateStartingGridCamera() => Activate(startingGridCamera);
    public void ActivatePlayerCamera() => Activate(playerCamera);
    public void ActivateCinematicCamera() => Activate(cinematicCamera);

    /// <summary>The camera showing now, or null while the world's own camera shows.</summary>
    public Camera? Active
    {
        get
        {
            foreach (var c in cameraList)
                if (c.Enabled) return c;
            return null;
        }
    }

    private void Activate(Camera? chosen)
    {
        if (chosen is null) return;
        CoverWorldCameras();
        foreach (var c in cameraList)
        {
            bool on = c == chosen;
            c.Enabled = on;
            if (on && audioListener is not null)
            {
                audioListener.Transform.SetParent(c.Transform, false);
                audioListener.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                audioListener.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            }
        }
    }

    /// <summary>The world's own cameras that draw to the screen stand aside.</summary>
    private void CoverWorldCameras()
    {
        foreach (var c in FindObjectsOfType<Camera>())
        {
            if (!c.Enabled || c.TargetTexture is not null || cameraList.Contains(c) || c == minimapCamera || covered.Contains(c)) continue;
            c.Enabled = false;
            covered.Add(c);
        }
    }

    /// <summary>Every race camera off and the world's cameras back (the race's end panels, leaving the race).</summary>
    public void ReleaseScreen()
    {
        foreach (var c in cameraList)
            if (Alive(c)) c.Enabled = false;
        foreach (var c in covered)
            if (Alive(c)) c.Enabled = true;
        covered.Clear();
        if (audioListener is not null && Alive(audioListener)) audioListener.Transform.SetParent(Transform, false);
    }

    /// <summary>
    /// The driving screen's camera key during a race: while the chase camera shows and reads the
    /// racing input manager's keys itself (its switch-camera key is the same), the key is its; in a
    /// replay it steps through the replay's cameras. False when no race camera shows.
    /// </summary>
    public bool TakeCameraKey()
    {
        if (ReplayManager.instance is { Watching: true }) return SwitchView();
        if (playerCamera is null || !playerCamera.Enabled) return false;
        return InputManager.instance is not null || SwitchView();
    }

    /// <summary>
    /// The driving screen's camera button during a race: the player camera's next view while it
    /// shows, the next replay camera while the replay shows. False when no race camera shows (the
    /// world's own camera takes the press).
    /// </summary>
    public bool SwitchView()
    {
        if (ReplayManager.instance is { Watching: true })
        {
            SwicthBetweenReplayCameras();
            return true;
        }
        if (playerCamera is null || !playerCamera.Enabled || playerCamera.GetComponent<PlayerCamera>() is not { } pc) return false;
        pc.SwitchCameras();
        return true;
    }

    /// <summary>The replay screen's camera button: from the cinematic camera to the player camera, then through the player camera's views.</summary>
    public void SwicthBetweenReplayCameras()
    {
        if (cinematicCamera is not null && cinematicCamera.Enabled)
        {
            ActivatePlayerCamera();
            return;
        }
        if (playerCamera is not null && playerCamera.Enabled) playerCamera.GetComponent<PlayerCamera>()?.SwitchCameras();
        else ActivateCinematicCamera();
    }

    /// <summary>On the first frame after waking, the camera of the race's state is shown.</summary>
    private bool joinRace;

    private RaceState seenState = RaceState.StartingGrid;

    protected override void Update()
    {
        if (RaceManager.instance is not { } rm) return;
        if (joinRace)
        {
            joinRace = false;
            if (useWorldMinimap && minimapCamera is null) minimapCamera = FindObjectOfType<NavigationHud>()?.MapCamera;
            if (Active is null)
            {
                if (rm._raceState == RaceState.StartingGrid && rm.showStartingGrid) ActivateStartingGridCamera();
                else if (rm._raceState == RaceState.Racing) ActivatePlayerCamera();
            }
        }
        // At the finish the world's own camera shows the result (circling the car, as every
        // mission's result does); the replay takes the screen again while it is watched.
        if (rm._raceState != seenState)
        {
            if (rm._raceState == RaceState.Complete) ReleaseScreen();
            seenState = rm._raceState;
        }
        if (minimapCamera is null) return;
        bool racing = rm._raceState == RaceState.Racing;
        if (!mapLooked)
        {
            // The open world's map draws through the minimap camera: it is held off with it.
            mapLooked = true;
            map = minimapCamera.GetComponentInParent<NavigationHud>();
        }
        if (map is not null && Alive(map)) map.cameraHeld = !racing;
        if (!racing || map is null) minimapCamera.Enabled = racing;
    }
}
