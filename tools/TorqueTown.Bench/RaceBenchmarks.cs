using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// The open world's circuit race under way: seven opponents and the player's car (under a computer
/// driver) racing. The headless frame cost from the start (the bunched pack of the first five
/// seconds, and the first half-minute), what a frame of the second lap allocates (all and the steady
/// ones), and, with a display, frames
/// per second in the real window at 1280x720 with the race screen up.
/// </summary>
public sealed class RaceBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        // A first race warms up the runtime; the second is timed from its start, the field still
        // bunched for the first seconds (its costliest part: contacts, and the drivers' rays hitting
        // cars), then spreading out over the first half-minute.
        using (var warm = Load())
            for (int i = 0; i < 1500; i++) warm.Engine.Frame(1f / 60f);
        using (var host = Load())
        {
            report("race_frame_us_pack", Program.MeanMicroseconds(0, 300, () => host.Engine.Frame(1f / 60f)), "us");
            report("race_frame_us_8_racers", Program.MeanMicroseconds(0, 1500, () => host.Engine.Frame(1f / 60f)), "us");
            var (all, steady) = Allocation(host, GameManager.instance!.levelsManager!.racingLevels[0].Race!, 1200);
            report("race_frame_alloc_bytes", all, "B");
            report("race_steady_frame_alloc_bytes", steady, "B");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("RaceBenchmarks: no display (set DISPLAY or run under xvfb-run); render_fps_race skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = Load();
            var system = window.Attach(host.Engine);
            host.Step(300);
            // The default level and the lowest in turns: their ratio says what the shadows cost, the
            // default's figure what a player sees.
            var app = host.Engine.Application;
            int standard = app.QualityLevel;
            int[] levels = standard == 0 ? [0] : [standard, 0];
            var fps = WindowFps.ByQualityLevel(host, levels);
            Console.Error.WriteLine($"  race: {system.DrawCalls} draw calls, {system.Triangles} triangles at {window.Width}x{window.Height}, default level {app.QualityNames[standard]}");
            report("render_fps_race", fps[0], "fps");
            if (levels.Length == 2) report("render_fps_race_low", fps[1], "fps");
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Bytes the main thread allocates in the frames of the second lap (the first lap's one-time
    /// work done: every place the standings show, every surface a wheel meets): the mean over
    /// every frame, and the mean over the steady frames: none within a second after a contact
    /// began (a knock dents the player's car, and its health counts down and is stored for half a
    /// second after) and none in which a racer crossed the line (a lap is timed and a best lap
    /// stored). Says on the error stream how many frames allocated at all.
    /// </summary>
    private static (double all, double steady) Allocation(EngineHost host, RaceManager race, int frames)
    {
        var records = race.currentOpponents.Select(o => o.GetComponent<Statistics>()!).ToList();
        var player = VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!;
        records.Add(player);
        host.RunUntil(() => player.lap >= 2 || race.raceCompleted, "the player's car starts its second lap", 200f);
        var watches = records.Select(r => r.GameObject.AddComponent<ContactWatch>()).ToArray();
        var laps = new int[records.Count];
        host.Step(60);
        long total = 0, steadyTotal = 0, worst = 0;
        int allocating = 0, steadyFrames = 0;
        for (int i = 0; i < frames && !race.raceCompleted; i++)
        {
            for (int r = 0; r < records.Count; r++) laps[r] = records[r].lap;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Frame(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            worst = Math.Max(worst, used);
            if (used > 0) allocating++;
            bool steady = true;
            int frame = host.Engine.Time.FrameCount;
            for (int r = 0; r < records.Count; r++)
                if (records[r].lap != laps[r] || watches[r].ContactFrame >= 0 && frame - watches[r].ContactFrame < 60) steady = false;
            if (!steady) continue;
            steadyFrames++;
            steadyTotal += used;
        }
        Console.Error.WriteLine($"  race: {allocating} of {frames} frames allocated, at most {worst} B; {steadyFrames} steady frames allocated {steadyTotal} B");
        return ((double)total / frames, steadyFrames == 0 ? double.NaN : (double)steadyTotal / steadyFrames);
    }

    /// <summary>Notes the frame a racer's car last began touching something.</summary>
    private sealed class ContactWatch : Behaviour
    {
        public int ContactFrame = -1;

        protected internal override void OnCollisionEnter(TorqueTown.Engine.Physics.Collision collision) => ContactFrame = Time.FrameCount;
    }

    /// <summary>The world with the circuit race just started.</summary>
    private static EngineHost Load()
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        var race = level.Race!;
        // The same field on the same grid every run, so runs measure the same race.
        var dice = new Random(7);
        race.random = (min, max) => dice.Next(min, max);
        level.startLevel();
        host.RunUntil(() => race.raceStarted, "the circuit race starts", 20f);
        VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!.AIMode();
        return host;
    }
}
