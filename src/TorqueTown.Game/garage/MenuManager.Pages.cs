using System.Globalization;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The page refresh: every balance label, then what the page shows (its root, title, tab, list
/// highlight, buttons and stat bars). The rims, paint and decal pages are refreshed by the
/// customisation part of the class through the partial methods below.
/// </summary>
public sealed partial class MenuManager
{
    public const string CarsTitle = "CAR SELECTION", SettingsTitle = "SETTINGS", ExitTitle = "EXIT", TuningTitle = "TUNING";

    /// <summary>The rims page (rimsSelection, rimButtons, the apply button bound to selectRim).</summary>
    partial void UpdateRimsPage();

    /// <summary>The paint page (paintSelection, paintButtons, the apply button bound to selectPaint).</summary>
    partial void UpdatePaintPage();

    /// <summary>The decal page (decalSelection, paintObject, toolButtons, decalButtons, the apply button bound to applyDecal).</summary>
    partial void UpdateDecalPage();

    /// <summary>Undoes the rims, paint and decal the player tried on but did not apply; run at every tab change.</summary>
    partial void RevertCustomizationChanges();

    /// <summary>Clears the decal painting on the car and empties the painter's picture.</summary>
    partial void ClearDecalPainting();

    /// <summary>Refreshes everything the garage shows; other parts call it after rewards.</summary>
    public void UpdateUI()
    {
        string balance = PlayerData.currency.ToString(CultureInfo.InvariantCulture);
        foreach (var label in playerCurrency)
            if (label is not null) label.Value = balance;
        switch (state)
        {
            case State.VehicleSelect: UpdateVehiclePage(); break;
            case State.RimsSelect: UpdateRimsPage(); break;
            case State.PaintSelect: UpdatePaintPage(); break;
            case State.DecalSelect: UpdateDecalPage(); break;
            case State.Settings:
                ShowOnly(settingsPanel);
                SetTitle(SettingsTitle);
                break;
            case State.Exit:
                ShowOnly(exitPanel);
                SetTitle(ExitTitle);
                break;
            case State.Tuning: UpdateTuningPage(); break;
        }
        PageRefreshed?.Invoke();
    }

    /// <summary>Raised after every refresh (the keyboard focus and the tuning sheet follow the page).</summary>
    public event Action? PageRefreshed;

    private void UpdateVehiclePage()
    {
        var v = Current;
        bool unlocked = v is { unlocked: true };
        ShowOnly(vehicleSelection, vehicleStats);
        if (vehicleName is not null) vehicleName.Value = v?.name ?? "";
        if (itemPrice is not null) itemPrice.Value = unlocked || v is null ? "" : "BUY: " + v.price.ToString(CultureInfo.InvariantCulture);
        locked?.GameObject.SetActive(!unlocked);
        selectVehicleButton?.GameObject.SetActive(unlocked);
        applyButton?.GameObject.SetActive(false);
        buyVehicleButton?.GameObject.SetActive(!unlocked);
        SetTitle(CarsTitle);
        if (orbitCam is not null) orbitCam.orbiting = true;
        SelectTab(Cars);
        HighlightList(carButtons, vehicleIndex);
        if (v is not null)
        {
            TweenBar(speed, v.speed);
            TweenBar(accel, v.acceleration);
            TweenBar(handling, v.handling);
            TweenBar(nitro, v.nitro);
        }
    }

    private void UpdateTuningPage()
    {
        ShowOnly(tuningPanel);
        if (orbitCam is not null) orbitCam.orbiting = true;
        SetTitle(TuningTitle);
        SelectTab(Tuning);
        selectVehicleButton?.GameObject.SetActive(Current is { unlocked: true });
        buyVehicleButton?.GameObject.SetActive(false);
        applyButton?.GameObject.SetActive(false);
        locked?.GameObject.SetActive(false);
        if (itemPrice is not null) itemPrice.Value = "";
    }

    // Helpers for every page ----------------------------------------------------------------------

    /// <summary>Shows the given page roots and hides every other one.</summary>
    private void ShowOnly(GameObject? a, GameObject? b = null, GameObject? c = null)
    {
        Span<GameObject?> all = [vehicleSelection, vehicleStats, rimsSelection, paintSelection, decalSelection, tuningPanel, settingsPanel, exitPanel, toolButtons, paintObject];
        foreach (var page in all)
        {
            if (page is null) continue;
            bool show = ReferenceEquals(page, a) || ReferenceEquals(page, b) || ReferenceEquals(page, c);
            if (page.ActiveSelf != show) page.SetActive(show);
        }
        // Only the car and tuning pages have a car to buy or drive from their own buttons; the others set them themselves.
        bool ownsButtons = state is State.VehicleSelect or State.RimsSelect or State.PaintSelect or State.DecalSelect or State.Tuning;
        if (!ownsButtons)
        {
            selectVehicleButton?.GameObject.SetActive(false);
            buyVehicleButton?.GameObject.SetActive(false);
            applyButton?.GameObject.SetActive(false);
            locked?.GameObject.SetActive(false);
            if (itemPrice is not null) itemPrice.Value = "";
        }
    }

    private void SetTitle(string title)
    {
        if (menuState is not null) menuState.Value = title;
    }

    /// <summary>The tab of the page shows as selected and holds still; the other tabs pulse.</summary>
    private void SelectTab(Image? tab)
    {
        Span<Image?> tabs = [Cars, Rims, Paints, Decals, Tuning];
        foreach (var t in tabs)
        {
            if (t is null) continue;
            bool on = ReferenceEquals(t, tab);
            t.Sprite = on ? selected : notSelected;
            var pulse = Pulse(t);
            if (on)
            {
                pulse.Pause();
                t.Transform.LocalScale = Vector3.One;
            }
            else pulse.Play();
        }
    }

    /// <summary>A tab's looping pulse, started on first use.</summary>
    private Tween Pulse(Image tab)
    {
        if (pulses.TryGetValue(tab, out var t) && !t.IsKilled) return t;
        t = Tweens.Scale(tab.Transform, new Vector3(0.94f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong).SetUpdate(true);
        pulses[tab] = t;
        return t;
    }

    /// <summary>Every entry of a list shows as not selected, the one at index as selected.</summary>
    private void HighlightList(Image[] entries, int index)
    {
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is { } e) e.Sprite = i == index ? selectedScroll : notSelectedScroll;
    }

    private static void TweenBar(Image? bar, float value)
    {
        if (bar is null) return;
        Tweens.Kill(bar);
        Tweens.To(bar, () => bar.FillAmount, f => bar.FillAmount = f, MathEx.Clamp01(value), StatTweenSeconds).SetUpdate(true);
    }
}
