using System.Collections;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Painting;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The decal page: choosing a decal tries it on the car on the stand (the painter shows it there),
/// applying paints it into the car's body for good and remembers it under "Current Decal" + the
/// car's name. The first decal of the list is the bare body. Each garage car wears its remembered
/// decal again shortly after the game starts, and keeps it while other cars are browsed.
/// </summary>
public sealed class DecalManager : Behaviour
{
    /// <summary>One decal the garage sells: a picture painted onto the body (none for the bare body).</summary>
    public sealed class CustomizeItem : GarageItem
    {
        public Texture2D? decal;
        /// <summary>The name of the generated picture the decal is made from.</summary>
        public string picture = "";

        public override GarageItemKind Kind => GarageItemKind.Decal;

        /// <summary>The picture's art (where it sits on a car); null for the bare body.</summary>
        public DecalArt? Art => DecalPictures.Find(picture);
    }

    /// <summary>Seconds after the garage starts before the painter takes the stored decal and the cars get theirs back.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>The painter: its picture is the decal to paint; its object is shown while choosing.</summary>
    public DecalPainter? paintDecal;
    /// <summary>Paints the painter's decal onto the car when triggered.</summary>
    public PaintNearby? hitNearby;
    /// <summary>Removes all paint from the car.</summary>
    public ClearAllPaint? undoAll;
    public CustomizeItem[] decals = [];
    /// <summary>The decal shown (chosen on the page, or the car's own).</summary>
    public int currentDecal;
    public MenuManager? menu;

    /// <summary>What each car has painted on now (a decal index), so a car is painted again only when it must be.</summary>
    private readonly Dictionary<PlayerVehicle, int> painted = new(ReferenceEqualityComparer.Instance);

    private MenuManager? Menu => EngineObject.Alive(menu) ? menu : MenuManager.Instance;

    private PlayerVehicle? OnStand => Menu?.Current?.vehicle;

    protected override void Start() => StartCoroutine(PutStoredDecalsBack());

    private IEnumerator PutStoredDecalsBack()
    {
        yield return new WaitForSeconds(StartDelay);
        if (Menu is { } m)
            foreach (var mv in m.menuVehicles)
                if (mv.vehicle is { } v) Wear(v, StoredDecal(v));
        if (OnStand is { } car)
        {
            currentDecal = StoredDecal(car);
            SetPicture(car, currentDecal);
        }
        FollowTrial();
    }

    public void CheckForUnlockedDecals() => MenuManager.CheckUnlocks(decals);

    /// <summary>The decal list's button: tries the decal on the car (it is painted only when applied).</summary>
    public void selectDecal(int index)
    {
        if (index < 0 || index >= decals.Length || OnStand is not { } car) return;
        paintDecal?.GameObject.SetActive(true);
        currentDecal = index;
        // The decal the car keeps stays painted on (there is nothing to apply); any other is tried
        // on over the bare body.
        if (index == StoredDecal(car)) Wear(car, index);
        else ClearAll(car);
        SetPicture(car, index);
        // The page's refresh shows buy for a locked decal, apply for an owned one not yet on the car.
        Menu?.UpdateUI();
        FollowTrial();
    }

    /// <summary>The no-decal button: the bare body (applying it then takes the car's decal off for good).</summary>
    public void none()
    {
        if (OnStand is { } car) ClearAll(car);
        if (paintDecal is not null) paintDecal.Texture = null;
        currentDecal = 0;
        FollowTrial();
        Menu?.UpdateUI();
    }

    /// <summary>The decal page's apply button: paints the decal shown onto the car for good and remembers it.</summary>
    public void applyDecal()
    {
        var m = Menu;
        if (m?.Current is not { unlocked: true } mv || mv.vehicle is not { } car) return;
        if (currentDecal < 0 || currentDecal >= decals.Length || !decals[currentDecal].unlocked) return;
        // Applying replaces what the car wore, rather than painting over it.
        ClearAll(car);
        if (decals[currentDecal].decal is not null)
        {
            SetPicture(car, currentDecal);
            hitNearby?.Trigger();
        }
        painted[car] = currentDecal;
        PlayerPrefs.SetInt(PrefKeys.CurrentDecalOf(car.Name), currentDecal);
        FollowTrial();
        m.UpdateUI();
    }

    /// <summary>The decal remembered for a car (0, the bare body, when none is or the stored one is gone).</summary>
    public int StoredDecal(PlayerVehicle car)
    {
        int i = PlayerPrefs.GetInt(PrefKeys.CurrentDecalOf(car.Name), 0);
        return i >= 0 && i < decals.Length ? i : 0;
    }

    /// <summary>Undoes a decal tried on but not applied: the painter takes the car's own decal again, and the car wears it.</summary>
    internal void RevertToStored()
    {
        if (OnStand is not { } car) return;
        currentDecal = StoredDecal(car);
        Wear(car, currentDecal);
        SetPicture(car, currentDecal);
        FollowTrial();
    }

    /// <summary>Another car came onto the stand: the painter is emptied and turned to it, and the car wears its own decal.</summary>
    internal void VehicleShown()
    {
        if (OnStand is not { } car) return;
        currentDecal = StoredDecal(car);
        Wear(car, currentDecal);
        Aim(car, null);
        if (paintDecal is not null) paintDecal.Texture = null;
        FollowTrial();
    }

    /// <summary>Makes sure a car has the given decal painted on (and nothing else).</summary>
    private void Wear(PlayerVehicle car, int index)
    {
        if (painted.TryGetValue(car, out int now) && now == index) return;
        ClearAll(car);
        if (index > 0 && index < decals.Length && decals[index].decal is { } picture && SurfaceOf(car) is { } surface && paintDecal is { } painter)
        {
            var keep = (painter.Target, painter.Texture, painter.Following);
            Aim(car, decals[index]);
            painter.Texture = picture;
            painter.PaintOnto(surface);
            // The painter goes back to what it was showing on the stand.
            painter.Target = keep.Target;
            painter.Texture = keep.Texture;
            if (keep.Following is { } f) painter.Follow(f);
        }
        painted[car] = index;
    }

    /// <summary>The painter takes a decal's picture, aimed where that decal sits on the car.</summary>
    private void SetPicture(PlayerVehicle car, int index)
    {
        if (paintDecal is null) return;
        var item = index >= 0 && index < decals.Length ? decals[index] : null;
        Aim(car, item);
        paintDecal.Texture = item?.decal;
    }

    private void Aim(PlayerVehicle car, CustomizeItem? item)
    {
        if (paintDecal is null) return;
        paintDecal.Target = SurfaceOf(car);
        if (item?.Art is { } art && car.Design is { } design)
        {
            paintDecal.Follow(DecalPlacements.For(design, art));
            paintDecal.Mirror = art.Placement == DecalPlacement.Sides;
            paintDecal.MirrorReadable = art.Readable;
        }
    }

    private void ClearAll(PlayerVehicle car)
    {
        if (undoAll is not null)
        {
            undoAll.Target = SurfaceOf(car);
            undoAll.ClearAll();
        }
        painted[car] = 0;
    }

    /// <summary>The painter tries its decal on only when the car does not wear that decal already (a trial over it would only thicken its edges).</summary>
    private void FollowTrial()
    {
        if (paintDecal is null) return;
        paintDecal.ShowTrial = OnStand is not { } car || !painted.TryGetValue(car, out int now) || now != currentDecal;
    }

    /// <summary>The decal painted on a car now (0 for the bare body).</summary>
    public int PaintedOn(PlayerVehicle car) => painted.TryGetValue(car, out int now) ? now : 0;

    private static PaintableSurface? SurfaceOf(PlayerVehicle car) => car.Customization?.PaintManager?.Surface;
}
