using System.Globalization;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>The drift texts of the race screen.</summary>
public sealed class DriftingUI
{
    public GameObject? driftPanel;
    public Text? totalDriftPoints, currentDriftPoints, driftMultiplier, driftStatus;
    public Text? goldPoints, silverPoints, bronzePoints;
}

/// <summary>Drift points on the race screen, for a vehicle that scores them (the kit's car).</summary>
public sealed partial class RaceUI
{
    /// <summary>The player's drift scorer, when the player's vehicle has one that works.</summary>
    public DriftPointController? driftpointcontroller;
    public DriftingUI driftUI = new();

    private Statistics? driftOf;
    private float shownTotal = -1f, shownCurrent = -1f;
    private int shownMultiplier = -1, shownFails = -1;

    /// <summary>Points shown move in steps of this many, so a drift's running count is not written every frame.</summary>
    public const float DriftStep = 50f;

    private void UpdateDrift()
    {
        if (driftOf != player || driftpointcontroller is null || !Alive(driftpointcontroller))
        {
            driftOf = player;
            var found = player?.GetComponent<DriftPointController>();
            if (found != driftpointcontroller)
            {
                shownTotal = shownCurrent = -1f;
                shownMultiplier = shownFails = -1;
            }
            driftpointcontroller = found;
        }
        var d = driftpointcontroller;
        bool scoring = d is not null && d.Enabled && Alive(d);
        // The badge comes up with the first drift (running, banked or failed) and stays for the
        // race: before any slide there is nothing to show but a zero.
        bool drifted = scoring && (d!.currentDriftPoints >= DriftStep || d.totalDriftPoints > 0f || d.fails > 0);
        if (driftUI.driftPanel is { } panel && panel.ActiveSelf != drifted) panel.SetActive(drifted);
        if (!scoring) return;
        float total = d!.totalDriftPoints;
        if (total != shownTotal)
        {
            if (shownTotal >= 0f && total > shownTotal) ShowDriftRaceInfo(d.lastBanked, UiPalette.Good);
            shownTotal = total;
            SetText(driftUI.totalDriftPoints, "DRIFT " + total.ToString("N0", CultureInfo.InvariantCulture));
        }
        float current = MathF.Floor(d.currentDriftPoints / DriftStep) * DriftStep;
        if (current != shownCurrent || d.driftMultiplier != shownMultiplier)
        {
            shownCurrent = current;
            shownMultiplier = d.driftMultiplier;
            SetText(driftUI.currentDriftPoints, current > 0f ? current.ToString("N0", CultureInfo.InvariantCulture) : "");
            SetText(driftUI.driftMultiplier, current > 0f ? "x" + RaceTexts.Number(d.driftMultiplier) : "");
        }
        if (d.fails != shownFails)
        {
            if (shownFails >= 0) ShowDriftRaceInfo("Drift Failed!", UiPalette.Bad);
            shownFails = d.fails;
        }
    }

    private float driftStatusUntil;

    /// <summary>Shows a drift status for 2 seconds, then clears it.</summary>
    public void ShowDriftRaceInfo(string info, Color colour)
    {
        if (driftUI.driftStatus is not { } t) return;
        t.Value = info;
        t.Color = colour;
        driftStatusUntil = Time.UnscaledTime + 2f;
        StopCoroutine(driftStatus);
        driftStatus = StartCoroutine(ClearDriftStatus(t));
    }

    private Routine? driftStatus;

    private System.Collections.IEnumerator ClearDriftStatus(Text t)
    {
        while (Time.UnscaledTime < driftStatusUntil) yield return null;
        t.Value = "";
    }
}
