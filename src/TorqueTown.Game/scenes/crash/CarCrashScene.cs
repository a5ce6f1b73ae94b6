using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// Builds the "CarCrash" scene: the arena with its grandstands, the run-up with the launcher, the
/// nine layouts under the layout manager (only the one of "CurrentLevel" is switched on), the
/// camera rig showing the car on its start deck, and the three screens wired to the crash
/// controller, which spawns the cars and runs everything from there.
/// </summary>
public sealed class CarCrashScene(CrashTrackFile track)
{
    public const string Name = C_GameManager.CrashSceneName;

    /// <summary>Where the menu's camera looks at the car from, relative to the spawn point.</summary>
    public static readonly Vector3 MenuView = new(5.6f, 2.3f, 7.4f);

    public IEnumerable<float>? Build(Scene scene)
    {
        var p = track.Profile;
        var world = new GameObject("Crash Arena");
        var sunGo = new GameObject("Sun");
        sunGo.Transform.SetParent(world.Transform, false);
        var sun = sunGo.AddComponent<Light>();
        yield return 0.1f;

        var runUp = RunUpBuilder.Build(world.Transform, track);
        ArenaArt.Build(world.Transform, p, track.ArenaLength);
        SafetyNet(world.Transform, p, track.ArenaLength);
        yield return 0.3f;

        // The layouts, switched off by their manager as it wakes.
        var levelsGo = new GameObject("LevelManager");
        levelsGo.SetActive(false);
        var levels = levelsGo.AddComponent<LevelManager>();
        levels.Levels = new GameObject?[track.Layouts!.Count];
        for (int i = 0; i < levels.Levels.Length; i++)
        {
            levels.Levels[i] = LayoutBuilder.Build(levelsGo.Transform, track, i, sun);
            yield return 0.3f + 0.5f * (i + 1) / levels.Levels.Length;
        }
        levelsGo.SetActive(true);

        var rig = CameraRig(runUp.SpawnPoint);
        var skid = Instantiate(Art.CrashEffects.Skidmarks);
        skid.Name = "Skidmarks";

        var controller = new GameObject("C_GameManager");
        controller.SetActive(false);
        var game = controller.AddComponent<C_GameManager>();
        game.spawnPoint = runUp.SpawnPoint;
        game.playerCamera = rig;
        game.sceneUnlockedAsDefault = true;

        var canvas = UiFactory.Canvas("Crash Canvas", sortingOrder: 10);
        var kit = new CrashUiKit();
        var names = new string[track.Layouts.Count];
        for (int i = 0; i < names.Length; i++) names[i] = track.Layouts[i].Name!;
        var menu = CrashMenuUi.Build(kit, canvas.Transform, game, names);
        var hud = CrashHudUi.Build(kit, canvas.Transform, game);
        var finish = CrashFinishUi.Build(kit, canvas.Transform, game);
        game.mainMenu = menu.Root;
        game.gameMenu = hud.Root;
        game.finishMenu = finish.Root;
        game.loadingAd = LoadingAdOverlay.Build();
        var points = hud.Root.AddComponent<CrashHitPoints>();
        points.game = game;
        points.layer = hud.Root.GetComponent<RectTransform>();
        var keys = canvas.GameObject.AddComponent<CrashKeys>();
        keys.game = game;
        keys.menu = menu;
        keys.finish = finish;
        Platform.Desktop.PauseMenu.Build();
        controller.SetActive(true);
        yield return 1f;
    }

    /// <summary>The camera rig: at the menu's view of the car; the crash camera takes it from there once a run starts.</summary>
    private static C_Camera CameraRig(Transform spawn)
    {
        var rigGo = new GameObject("Camera Rig");
        var at = spawn.Position + MenuView;
        rigGo.Transform.SetPositionAndRotation(at, MathEx.LookRotation(spawn.Position + new Vector3(0f, 0.7f, 0f) - at));
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.SetParent(rigGo.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 1200f;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<C_CameraAnimator>();
        var rig = rigGo.AddComponent<C_Camera>();
        rig.cam = cam;
        return rig;
    }

    /// <summary>Far under everything: whatever way a car leaves the arena, the scene starts again rather than let it fall for ever.</summary>
    private static void SafetyNet(Transform parent, RunUpProfile p, float arenaLength)
    {
        var go = new GameObject("Safety Net");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = new Vector3(0f, -60f, (p.Start + p.Lip + arenaLength) / 2f);
        var box = go.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(800f, 10f, p.Lip - p.Start + arenaLength + 600f);
        go.AddComponent<levelFail>();
    }

    private static GameObject Instantiate(Prefab template) => EngineObject.Instantiate(template);
}
