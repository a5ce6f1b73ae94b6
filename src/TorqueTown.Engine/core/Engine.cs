using TorqueTown.Engine.Prefs;

namespace TorqueTown.Engine;

/// <summary>
/// The engine: objects, their lifecycle and the frame loop. Everything runs on one thread; the
/// static facades (Time, Input, Prefs, SceneManager, ...) reach the engine made current last.
/// </summary>
public sealed partial class Engine
{
    private static Engine? current;

    // Every live behaviour (for pause and quit), and per frame pass only those whose type overrides it.
    private readonly BehaviourList liveList = new(BehaviourList.Kind.Live);
    private readonly BehaviourList fixedList = new(BehaviourList.Kind.FixedUpdate);
    private readonly BehaviourList updateList = new(BehaviourList.Kind.Update);
    private readonly BehaviourList lateList = new(BehaviourList.Kind.LateUpdate);
    private readonly BehaviourTraits.Cache traits = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startSnapshot = new();
    private readonly List<IEngineSystem> systems = new();

    /// <summary>An engine for the given game, keeping its preferences and log in dataFolder and reading contentFolder.</summary>
    public Engine(string dataFolder, string contentFolder, GameIdentity game)
    {
        ArgumentNullException.ThrowIfNull(game);
        current = this;
        Game = game;
        DataFolder = dataFolder;
        ContentFolder = contentFolder;
        string? unusable = PrepareDataFolder(dataFolder);
        Logger = new Logger(unusable is null ? Path.Combine(dataFolder, "game.log") : null);
        Time = new TimeState();
        Routines = new RoutineRunner(this);
        Invokes = new InvokeRunner(this);
        Scenes = new SceneManagerState(this);
        Input = new Input.InputState();
        Application = new ApplicationState(this);
        Resources = new ResourceStore(this, Path.Combine(contentFolder, "Resources"));
        Tweens = new Tweening.TweenRunner(this);
        Prefs = new PreferenceStore(unusable is null ? Path.Combine(dataFolder, "prefs.db") : null, Logger);
        ApplicationPause = new ApplicationPause(this);
        if (unusable is not null)
            Logger.Write(LogLevel.Error, $"The data folder {dataFolder} cannot be used ({unusable}); this run keeps its preferences and log in memory only");
    }

    /// <summary>Creates the data folder; the reason when it cannot be (a file in its place, no permission), else null.</summary>
    private static string? PrepareDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The engine the static facades talk to.</summary>
    public static Engine Current
    {
        get => current ?? throw new InvalidOperationException("No engine is running");
        set => current = value;
    }

    public static bool HasCurrent => current is not null;

    /// <summary>The game this engine runs, as its executable named it.</summary>
    public GameIdentity Game { get; }

    /// <summary>Layer names and the collision matrix; the game names its layers when it registers.</summary>
    public LayerTable Layers { get; } = new();

    public string DataFolder { get; }
    public string ContentFolder { get; }
    public Logger Logger { get; }
    public TimeState Time { get; }
    public SceneManagerState Scenes { get; }
    public Input.InputState Input { get; }
    public ApplicationState Application { get; }
    public ResourceStore Resources { get; }
    public Tweening.TweenRunner Tweens { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Whether something in front of the game (a full-screen advert, the window in the background) pauses it.</summary>
    public ApplicationPause ApplicationPause { get; }
    internal RoutineRunner Routines { get; }
    internal InvokeRunner Invokes { get; }

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    public IReadOnlyList<IEngineSystem> Systems => systems;

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public int LiveBehaviourCount => liveList.LiveCount;

    internal BehaviourTraits TraitsOf(Type type) => traits.Of(type);

    // Frame loop ---------------------------------------------------------------------------

    /// <summary>Runs one frame that took the given real seconds (a paused frame while the application is paused).</summary>
    public void Frame(float unscaledDelta)
    {
        current = this;
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (ApplicationPause.IsPaused)
        {
            PausedFrame(unscaledDelta);
            return;
        }
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.RealTimeExact += unscaledDelta;
        t.UnscaledTimeExact += unscaledDelta;
        float scaled = Math.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = scaled;
        t.GameTimeExact += scaled;

        foreach (var s in systems) Call(s, SystemHook.BeginFrame);
        Input.BeginFrame(unscaledDelta);

        RunStarts();
        RunFixedSteps(scaled);
        RunStarts();

        RunBehaviours(Pass.Update);
        Routines.Run(RoutineRunner.Phase.AfterUpdate);
        Invokes.Run();
        foreach (var s in systems) Call(s, SystemHook.AfterUpdate);
        RunBehaviours(Pass.LateUpdate);
        Tweens.Update();
        foreach (var s in systems) Call(s, SystemHook.LateFrame);
        foreach (var s in systems) Call(s, SystemHook.Draw);
        Routines.Run(RoutineRunner.Phase.EndOfFrame);
        ProcessDestroys();
        Scenes.ProcessPending();
        CompactUpdateList();
        foreach (var s in systems) Call(s, SystemHook.EndFrame);
        Prefs.Flush();
    }

    /// <summary>
    /// A frame while the application is paused: the game's clocks and objects stand still; only the
    /// window (devices, picture, sound), the pointer over the canvases that run while paused and the
    /// pause's overlays go on. Real time since start-up counts on, as the wall clock does.
    /// </summary>
    private void PausedFrame(float realDelta)
    {
        Time.RealTimeExact += realDelta;
        ApplicationPause.BeginPausedFrame(realDelta);
        foreach (var s in systems) if (s.RunsWhilePaused) Call(s, SystemHook.BeginFrame);
        Input.BeginFrame(realDelta, paused: true);
        UI.UiWorld.Of(this).ProcessPausedFrame();
        if (ApplicationPause.IsPaused) ApplicationPause.RunOverlays(realDelta);
        foreach (var s in systems) if (s.RunsWhilePaused) Call(s, SystemHook.Draw);
        foreach (var s in systems) if (s.RunsWhilePaused) Call(s, SystemHook.EndFrame);
        Prefs.Flush();
    }

    private void RunFixedSteps(float scaled)
    {
        var t = Time;
        if (t.FixedDeltaTime <= 0f) return;
        t.FixedAccumulator += scaled;
        // A frame cannot advance more than MaximumDeltaTime, so this bounds the catch-up work too.
        int maxSteps = (int)Math.Ceiling(t.MaximumDeltaTime / t.FixedDeltaTime) + 1;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-9 && steps < maxSteps)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTimeExact += t.FixedDeltaTime;
            t.InFixedStep = true;
            RunBehaviours(Pass.FixedUpdate);
            foreach (var s in systems)
            {
                try { s.FixedStep(t.FixedDeltaTime); }
                catch (Exception e) { Log.Exception(e, "in a fixed step"); }
            }
            t.InFixedStep = false;
            Routines.Run(RoutineRunner.Phase.AfterFixed);
            steps++;
        }
        if (t.FixedAccumulator > t.FixedDeltaTime) t.FixedAccumulator = t.FixedAccumulator % t.FixedDeltaTime;
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;
    }

    private enum Pass { FixedUpdate, Update, LateUpdate }

    private void RunBehaviours(Pass pass)
    {
        var list = pass switch { Pass.FixedUpdate => fixedList, Pass.Update => updateList, _ => lateList };
        // Behaviours that become live during the pass wait for the next one.
        int count = list.Count;
        bool checkLoading = Scenes.AnyLoading;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.live || !b.started) continue;
            if (checkLoading && !b.GameObject.Scene.IsLoaded) continue;
            try
            {
                switch (pass)
                {
                    case Pass.FixedUpdate: b.FixedUpdate(); break;
                    case Pass.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in {pass} of {b.GetType().Name} on '{b.Name}'");
            }
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        bool checkLoading = Scenes.AnyLoading;
        startSnapshot.Clear();
        startSnapshot.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startSnapshot)
        {
            b.startQueued = false;
            if (b.IsDestroyed || b.started || !b.live) continue; // queued again when enabled
            if (checkLoading && !b.GameObject.Scene.IsLoaded) { b.startQueued = true; startQueue.Add(b); continue; }
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e, $"in Start of {b.GetType().Name} on '{b.Name}'"); }
        }
    }

    private void CompactUpdateList()
    {
        liveList.Compact();
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
    }

    private enum SystemHook { BeginFrame, AfterUpdate, LateFrame, Draw, EndFrame, Shutdown }

    /// <summary>One hook of a system, its failure logged. A switch rather than a delegate: a method group made into one allocates at every call.</summary>
    private static void Call(IEngineSystem s, SystemHook hook)
    {
        try
        {
            switch (hook)
            {
                case SystemHook.BeginFrame: s.BeginFrame(); break;
                case SystemHook.AfterUpdate: s.AfterUpdate(); break;
                case SystemHook.LateFrame: s.LateFrame(); break;
                case SystemHook.Draw: s.Draw(); break;
                case SystemHook.EndFrame: s.EndFrame(); break;
                default: s.Shutdown(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, "in an engine system"); }
    }

    // Application events ------------------------------------------------------------------

    /// <summary>Tells every live behaviour that the application was paused or resumed; commits the store on pause.</summary>
    internal void NotifyPause(bool paused)
    {
        foreach (var b in LiveBehaviours())
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, "in OnApplicationPause"); }
        }
        if (paused) Prefs.Save();
    }

    /// <summary>Tells every live behaviour that the application quits, then commits the store.</summary>
    public void Quit()
    {
        foreach (var b in LiveBehaviours())
        {
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, "in OnApplicationQuit"); }
        }
        // Everything goes at the end, as on any exit, so OnDestroy can let go of what it holds.
        foreach (var root in Scenes.AllRoots().ToList()) DestroyNow(root);
        foreach (var s in systems) Call(s, SystemHook.Shutdown);
        Prefs.Save();
        Prefs.Dispose();
        Logger.Dispose();
    }

    private List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>(liveList.LiveCount);
        for (int i = 0; i < liveList.Count; i++)
            if (liveList[i] is { live: true } b) list.Add(b);
        return list;
    }
}
