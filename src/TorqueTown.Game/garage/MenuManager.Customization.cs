using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The rims, paint and decal pages. A swatch tries its rim set or colour on the car at once (it
/// sets rimsIndex or PaintIndex); apply keeps it for that car, stored under the car's name, and
/// every tab change takes back whatever was tried on and not applied. Decals are the decal
/// manager's (DecalManager).
/// </summary>
public sealed partial class MenuManager
{
    public const string RimsTitle = "RIMS SELECTION", PaintTitle = "PAINT SELECTION", DecalTitle = "DECAL SELECTION";

    /// <summary>The first paint swatch, each car's own colour (also its unlock key, always set).</summary>
    public const string FactoryPaintName = "Factory Paint";

    /// <summary>The swatch of the car's own colour, first on the paint page.</summary>
    public static CustomizeItem FactoryPaintItem() =>
        new() { kind = GarageItemKind.Paint, name = FactoryPaintName, price = 0, videosToWatch = 0, unlocked = true, factory = true };

    /// <summary>The name of the rim, paint or decal shown, on its page.</summary>
    public Text? rimName, paintName, decalName;

    /// <summary>The customisation manager of the vehicle-physics package, turned to the car on the stand.</summary>
    private CustomizationManager? Customizer
    {
        get
        {
            var c = CustomizationManager.Instance;
            if (c is not null) c.Vehicle = Current?.vehicle;
            return c;
        }
    }

    // Swatches ------------------------------------------------------------------------------------

    /// <summary>A rim swatch: that rim set goes on the car at once, to be applied or taken back.</summary>
    public void PickRim(int index)
    {
        ButtonSFX();
        if (index < 0 || index >= rims.Count) return;
        rimsIndex = index;
        Customizer?.ChangeWheels(rims[index].rimSet);
        UpdateUI();
    }

    /// <summary>A paint swatch: the car takes the colour at once, to be applied or taken back.</summary>
    public void PickPaint(int index)
    {
        ButtonSFX();
        if (index < 0 || index >= paints.Count) return;
        PaintIndex = index;
        Customizer?.Paint(paints[index].color);
        UpdateUI();
    }

    partial void BrowseCustomization(int step)
    {
        static int Wrap(int i, int n) => n == 0 ? -1 : ((i % n) + n) % n;
        switch (state)
        {
            case State.RimsSelect when rims.Count > 0:
                PickRim(Wrap(rimsIndex < 0 ? (step > 0 ? -1 : 0) + step : rimsIndex + step, rims.Count));
                break;
            case State.PaintSelect when paints.Count > 0:
                PickPaint(Wrap(PaintIndex < 0 ? (step > 0 ? -1 : 0) + step : PaintIndex + step, paints.Count));
                break;
            case State.DecalSelect when decalManager is { decals.Length: > 0 } d:
                ButtonSFX();
                int next = Wrap(d.currentDecal + step, d.decals.Length);
                if (next == 0) d.none();
                else d.selectDecal(next);
                break;
        }
    }

    // Applying --------------------------------------------------------------------------------------

    /// <summary>The rims page's apply: the car keeps the rim set it wears now.</summary>
    public void selectRim()
    {
        if (Current is not { unlocked: true } mv || mv.vehicle is not { } car) return;
        if (rimsIndex < 0 || rimsIndex >= rims.Count || !rims[rimsIndex].unlocked) return;
        if (car.Customization is { } applier)
        {
            applier.WheelManager?.SaveLoadout();
            PlayerPrefs.SetInt(PrefKeys.CurrentWheelOf(car.Name), applier.Loadout.WheelIndex);
        }
        PlayerPrefs.SetInt(PrefKeys.CurrentWheel, rimsIndex);
        GeneralAudioManager.Instance?.PlayPurchaseConfrimAudio();
        UpdateUI();
    }

    /// <summary>The paint page's apply: the car keeps the colour it wears now.</summary>
    public void selectPaint()
    {
        if (Current is not { unlocked: true } mv || mv.vehicle is not { } car) return;
        if (PaintIndex < 0 || PaintIndex >= paints.Count || !paints[PaintIndex].unlocked) return;
        if (car.Customization is { } applier)
        {
            applier.PaintManager?.SaveLoadout();
            StoredValues.SetColor(PrefKeys.CurrentPaintOf(car.Name), applier.Loadout.Paint);
        }
        PlayerPrefs.SetInt(PrefKeys.CurrentPaint, PaintIndex);
        GeneralAudioManager.Instance?.PlayPurchaseConfrimAudio();
        UpdateUI();
    }

    /// <summary>
    /// Takes back what was tried on and not applied: the car's stored rims, its stored decal and
    /// its stored colour (the colour it came in when none was ever applied), then the stats.
    /// </summary>
    partial void RevertCustomizationChanges()
    {
        if (Current?.vehicle is not { } car) return;
        FollowFactoryPaint(car);
        var c = Customizer;
        c?.ChangeWheels(PlayerPrefs.GetInt(PrefKeys.CurrentWheelOf(car.Name), 0));
        decalManager?.RevertToStored();
        c?.Paint(StoredPaint(car));
        c?.LoadStats(car);
        c?.RefreshCustomizationScreen();
        rimsIndex = AppliedRim(car);
        PaintIndex = AppliedPaint(car);
    }

    partial void ClearDecalPainting()
    {
        decalManager?.VehicleShown();
        if (Current?.vehicle is { } car)
        {
            FollowFactoryPaint(car);
            rimsIndex = AppliedRim(car);
            PaintIndex = AppliedPaint(car);
        }
    }

    /// <summary>The factory swatch takes the colour of the car now on the stand.</summary>
    private void FollowFactoryPaint(PlayerVehicle car)
    {
        var own = car.Customization?.FactoryPaint ?? Color.White;
        foreach (var p in paints)
            if (p.factory) p.color = own;
    }

    /// <summary>The colour a car keeps: the one applied to it, or the one it came in.</summary>
    public static Color StoredPaint(PlayerVehicle car)
    {
        string key = PrefKeys.CurrentPaintOf(car.Name);
        return PlayerPrefs.HasKey(key) ? StoredValues.GetColor(key) : car.Customization?.FactoryPaint ?? Color.White;
    }

    /// <summary>The rim entry a car wears for good, or -1 when its rim set is not one the garage sells.</summary>
    public int AppliedRim(PlayerVehicle car)
    {
        int wheel = PlayerPrefs.GetInt(PrefKeys.CurrentWheelOf(car.Name), 0);
        for (int i = 0; i < rims.Count; i++)
            if (rims[i].rimSet == wheel) return i;
        return -1;
    }

    /// <summary>The paint entry a car wears for good (the factory swatch for the colour it came in), or -1 for a colour not on the page.</summary>
    public int AppliedPaint(PlayerVehicle car)
    {
        var colour = StoredPaint(car);
        for (int i = 0; i < paints.Count; i++)
        {
            var p = paints[i].color;
            if (MathF.Abs(p.R - colour.R) < 1e-4f && MathF.Abs(p.G - colour.G) < 1e-4f && MathF.Abs(p.B - colour.B) < 1e-4f) return i;
        }
        return -1;
    }

    // Pages ---------------------------------------------------------------------------------------------

    partial void UpdateRimsPage()
    {
        var rim = rimsIndex >= 0 && rimsIndex < rims.Count ? rims[rimsIndex] : null;
        ShowOnly(rimsSelection);
        CustomizationButtons(rim, Current?.vehicle is { } car && rimsIndex == AppliedRim(car), selectRim);
        if (rimName is not null) rimName.Value = rim?.name ?? "";
        SetTitle(RimsTitle);
        if (orbitCam is not null) orbitCam.orbiting = false;
        SelectTab(Rims);
        HighlightList(rimButtons, rimsIndex);
    }

    partial void UpdatePaintPage()
    {
        var paint = PaintIndex >= 0 && PaintIndex < paints.Count ? paints[PaintIndex] : null;
        ShowOnly(paintSelection);
        CustomizationButtons(paint, Current?.vehicle is { } car && PaintIndex == AppliedPaint(car), selectPaint);
        if (paintName is not null) paintName.Value = paint?.name ?? "";
        SetTitle(PaintTitle);
        if (orbitCam is not null) orbitCam.orbiting = false;
        SelectTab(Paints);
        HighlightList(paintButtons, PaintIndex);
    }

    partial void UpdateDecalPage()
    {
        var d = decalManager;
        int shown = d?.currentDecal ?? -1;
        var decal = d is not null && shown >= 0 && shown < d.decals.Length ? d.decals[shown] : null;
        ShowOnly(decalSelection, paintObject, toolButtons);
        bool worn = Current?.vehicle is { } car && d is not null && shown == d.StoredDecal(car);
        CustomizationButtons(decal, worn, d is null ? null : d.applyDecal);
        if (decalName is not null) decalName.Value = decal?.name ?? "";
        SetTitle(DecalTitle);
        if (orbitCam is not null) orbitCam.orbiting = false;
        SelectTab(Decals);
        HighlightList(decalButtons, shown);
    }

    /// <summary>The caption under the car for an item the player has: the one the car keeps, or one to apply.</summary>
    public const string AppliedCaption = "APPLIED", OwnedCaption = "OWNED", FreeCaption = "FREE";

    /// <summary>
    /// The buttons of a customisation page: drive while the car shows what it keeps, buy a locked
    /// item, apply an unlocked one the car does not keep yet (bound to the page's apply), and the
    /// caption: the price of a locked item, else whether the car keeps it. Worked out afresh from
    /// the item at every refresh, so a purchase or an apply never leaves "BUY: 500" or APPLY behind.
    /// </summary>
    private void CustomizationButtons(GarageItem? item, bool worn, Action? apply)
    {
        bool car = Current is { unlocked: true };
        bool owned = item is { unlocked: true };
        selectVehicleButton?.GameObject.SetActive(car && worn && item is not { unlocked: false });
        buyVehicleButton?.GameObject.SetActive(item is { unlocked: false });
        applyButton?.GameObject.SetActive(car && owned && !worn && apply is not null);
        if (apply is not null) UIManagerRebind(applyButton, apply);
        locked?.GameObject.SetActive(false);
        if (itemPrice is not null) itemPrice.Value = ItemCaption(item, worn);
    }

    /// <summary>"BUY: 500" for a locked item, "APPLIED" for the one the car keeps, "OWNED" (or "FREE") for another.</summary>
    public static string ItemCaption(GarageItem? item, bool worn) => item switch
    {
        null => "",
        { unlocked: false } => "BUY: " + item.price.ToString(CultureInfo.InvariantCulture),
        _ when worn => AppliedCaption,
        { price: 0 } => FreeCaption,
        _ => OwnedCaption,
    };
}
