using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Bench;

/// <summary>
/// What a replay costs: the memory of a whole three-lap race of eight on the circuit (the player's
/// car under a computer driver), per racer and second and in all; and, with a display, frames per
/// second in the window with the circuit's wet stretch in view, beside the same view with its
/// mirror switched off.
/// </summary>
public sealed class ReplayBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        using (var host = Load(out var race))
        {
            host.RunUntil(() => race.raceCompleted, "the player's car finishes the three laps", 900f);
            var replay = race.GetComponent<ReplayManager>()!;
            int racers = replay.racers.Count;
            int frames = replay.TotalFrames;
            long held = 0;
            foreach (var r in replay.racers) held += r.vehicleState.BytesHeld;
            double seconds = frames * Time.FixedDeltaTime;
            Console.Error.WriteLine($"  replay: {racers} racers, {frames} frames ({seconds:0.0} s of race), {held / 1e6:0.00} MB held in blocks of {VehicleStateTrack.BlockFrames}");
            report("replay_bytes_per_racer_second", (double)frames * VehicleStateTrack.FrameBytes / seconds, "B");
            report("replay_race_mb_8_racers_3_laps", held / 1e6, "MB");
            report("replay_race_seconds", seconds, "s");
        }

        if (!DesktopWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("ReplayBenchmarks: no display (set DISPLAY or run under xvfb-run); render_fps_reflection skipped");
            return;
        }
        var window = DesktopWindow.Open(new WindowOptions { Title = "Torque Town benchmark", VSync = false, Resizable = false, Audio = false });
        try
        {
            using var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
            var system = window.Attach(host.Engine);
            BuildList.Register(host.Engine);
            TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
            SceneManager.LoadScene(GameplayScene.Name);
            host.Step(2);
            var circuit = GameManager.instance!.levelsManager!.racingLevels[0].Race!.pathContainer!.GetComponent<WaypointCircuit>()!;
            var water = GameObject.Find("Wet Stretch")!.GetComponent<Reflection>()!;
            // The player's car parked on the water, seen from its chase camera.
            var p = circuit.GetRoutePoint(40f);
            VehicleRegistry.ActivePlayerVehicle!.Transport(p.position - new Vector3(0f, 0.4f, 0f), MathEx.LookRotation(p.direction with { Y = 0f }, Vector3.UnitY));
            host.Step(120);
            double on = WindowFps.Over(host, 4.0);
            int mirrored = water.Rendered;
            Console.Error.WriteLine($"  reflection: {system.DrawCalls} draw calls, {system.Triangles} triangles, {mirrored} reflections drawn");
            var material = water.GetComponent<MeshRenderer>()!.SharedMaterial!;
            water.Enabled = false;
            material.SetTexture(Reflection.TextureName, null);
            host.Step(30);
            double off = WindowFps.Over(host, 4.0);
            report("render_fps_reflection", on, "fps");
            report("render_fps_reflection_off", off, "fps");
        }
        finally
        {
            window.Dispose();
        }
    }
    /// <summary>The world with the circuit race of eight just started, the player's car under a computer driver.</summary>
    private static EngineHost Load(out RaceManager race)
    {
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        BuildList.Register(host.Engine);
        TorqueTown.Engine.Prefs.PlayerPrefs.SetInt(TorqueTown.Progress.PrefKeys.KeyHintsShown, 1);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var level = GameManager.instance!.levelsManager!.racingLevels[0];
        race = level.Race!;
        level.startLevel();
        var r = race;
        host.RunUntil(() => r.raceStarted, "the circuit race starts", 20f);
        VehicleRegistry.ActivePlayerVehicle!.GetComponent<Statistics>()!.AIMode();
        return host;
    }
}
