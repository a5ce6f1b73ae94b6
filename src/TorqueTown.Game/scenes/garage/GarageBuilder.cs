using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Garage;
using TorqueTown.Platform;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes.OpenWorld;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// Puts the garage into the scene being built: the hall with its stand, lamp and orbit camera, the
/// garage screen, the controller with its interface sounds, and the garage vehicles (the game's
/// real cars, from the garage list), all but the driven one switched off. The same garage serves
/// the open world (as an area shown instead of the world) and the showroom scene.
/// </summary>
public sealed class GarageBuilder
{
    private readonly GarageFile content;
    private readonly Vector3 hallOrigin;

    public GarageBuilder(GarageFile content, Vector3 hallOrigin)
    {
        this.content = content;
        this.hallOrigin = hallOrigin;
    }

    /// <summary>What the garage is made of, for the scene that holds it.</summary>
    public sealed record Parts(GameObject Area, MenuManager Menu, Transform Stand, GarageOrbitCamera Camera, GarageUi.Parts Screen);

    /// <summary>The direction the car on the stand faces: three-quarters on to the camera's first view.</summary>
    public const float StandYaw = 210f;

    /// <summary>Where a car stands on the stand of a hall at the given origin, and which way it faces.</summary>
    public static Vector3 StandPosition(Vector3 hallOrigin) => new GarageHallArt(hallOrigin).StandTopCenter + new Vector3(0f, 0.05f, 0f);
    public static Quaternion StandRotation => MathEx.Euler(0f, StandYaw, 0f);

    /// <summary>
    /// Builds the garage; the garage vehicles are built at a place (the world's start, or the stand),
    /// and the one at the driven index is left switched on there.
    /// </summary>
    public Parts Build(Vector3 carsAt, Quaternion carsFacing, int driven)
    {
        var engine = Engine.Engine.Current;
        using var _ = engine.DeferActivation();
        var area = new GameObject("Garage");
        var art = new GarageHallArt(hallOrigin);
        SolidFactory.CreateAll(area.Transform, art.Build(area.Transform));

        var stand = new GameObject("Stand");
        stand.Transform.SetParent(area.Transform, false);
        stand.Transform.SetPositionAndRotation(StandPosition(hallOrigin), StandRotation);

        var lampGo = new GameObject("Garage Lamp");
        lampGo.Transform.SetParent(area.Transform, false);
        lampGo.Transform.Rotation = MathEx.Euler(62f, 25f, 0f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Intensity = 0.75f;
        lamp.Color = new Color(1f, 0.97f, 0.92f);
        var lighting = area.AddComponent<GarageLighting>();
        lighting.lamp = lamp;

        var cameraGo = new GameObject("Garage Camera");
        cameraGo.Transform.SetParent(area.Transform, false);
        var cam = cameraGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.2f;
        // The hall is all there is to see from in here; nothing of the world lies this close.
        cam.FarClipPlane = 90f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.05f, 0.05f, 0.07f);
        cameraGo.AddComponent<AudioListener>();
        var orbit = cameraGo.AddComponent<GarageOrbitCamera>();
        orbit.Focus = art.StandTopCenter + new Vector3(0f, 0.75f, 0f);
        orbit.MaxPitch = 36f;
        orbit.MaxDistance = 10f;
        orbit.Yaw = StandYaw - 180f + 40f;
        orbit.FixedView = new Vector3(StandYaw - 90f, 8f, 6.6f);
        orbit.Place();

        var managers = new GameObject("Garage Manager");
        var menu = managers.AddComponent<MenuManager>();
        menu.orbitCam = orbit;
        Sounds(managers);
        managers.AddComponent<CustomizationManager>();
        menu.decalManager = Decals(managers, area);
        menu.paintObject = menu.decalManager.paintDecal!.GameObject;
        FillLists(menu, carsAt, carsFacing, driven);

        var screen = GarageUi.Build(menu, area.Transform);
        return new Parts(area, menu, stand.Transform, orbit, screen);
    }

    /// <summary>The decal page's manager with its painter (shown only on that page), paint-nearby trigger and clear-all.</summary>
    private static DecalManager Decals(GameObject managers, GameObject area)
    {
        var decals = managers.AddComponent<DecalManager>();
        var painterGo = new GameObject("Decal Painter");
        painterGo.Transform.SetParent(area.Transform, false);
        decals.paintDecal = painterGo.AddComponent<DecalPainter>();
        decals.hitNearby = managers.AddComponent<PaintNearby>();
        decals.hitNearby.Painter = decals.paintDecal;
        decals.undoAll = managers.AddComponent<ClearAllPaint>();
        painterGo.SetActive(false);
        return decals;
    }

    private static void Sounds(GameObject managers)
    {
        var audio = managers.AddComponent<GeneralAudioManager>();
        AudioSource Source(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(managers.Transform, false);
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.SpatialBlend = 0f;
            // Interface sounds are heard over paused panels too.
            s.IgnoreListenerPause = true;
            return s;
        }
        audio.audioSource = Source("Interface Sounds");
        audio.clickSource = Source("Button Clicks");
        audio.dialogOpeningAudio = InterfaceSounds.DialogOpen;
        audio.dialogClosingAudio = InterfaceSounds.DialogClose;
        audio.purchasedConfirmAudio = InterfaceSounds.Purchase;
        audio.clickAudio = InterfaceSounds.Click;
    }

    /// <summary>The vehicles (built as real cars), rims, paints and decals the garage sells, from the garage list.</summary>
    private void FillLists(MenuManager menu, Vector3 carsAt, Quaternion carsFacing, int driven)
    {
        var vehicles = new MenuManager.MenuVehicle[content.Vehicles.Count];
        for (int i = 0; i < vehicles.Length; i++)
        {
            var e = content.Vehicles[i];
            var car = VehicleFactory.Build(CarCatalog.Find(e.Car)!, carsAt, carsFacing);
            CarAudio.Attach(car);
            Damage.CarDamageParts.Attach(car);
            vehicles[i] = new MenuManager.MenuVehicle
            {
                name = e.Name, vehicle = car, price = e.Price, videosToWatch = e.VideosToWatch, unlocked = e.Unlocked,
                speed = e.Speed, acceleration = e.Acceleration, handling = e.Handling, nitro = e.Nitro,
            };
            if (i != driven) car.GameObject.SetActive(false);
        }
        menu.menuVehicles = vehicles;
        foreach (var r in content.Rims)
            menu.rims.Add(new MenuManager.CustomizeItem { kind = GarageItemKind.Rim, name = r.Name, price = r.Price, videosToWatch = r.VideosToWatch, unlocked = r.Unlocked, rimSet = r.RimSet });
        // First the car's own colour, so a car painted over can always go back to it.
        menu.paints.Add(MenuManager.FactoryPaintItem());
        foreach (var p in content.Paints)
            menu.paints.Add(new MenuManager.CustomizeItem
            {
                kind = GarageItemKind.Paint, name = p.Name, price = p.Price, videosToWatch = p.VideosToWatch, unlocked = p.Unlocked,
                color = new Color(p.Color[0], p.Color[1], p.Color[2]),
            });
        menu.decalManager!.decals = content.Decals.Select(d => new DecalManager.CustomizeItem
        {
            name = d.Name, price = d.Price, videosToWatch = d.VideosToWatch, unlocked = d.Unlocked, picture = d.Picture,
            decal = DecalPictures.Get(d.Picture),
        }).ToArray();
        menu.decalManager.menu = menu;
    }
}
