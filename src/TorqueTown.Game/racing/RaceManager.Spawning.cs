using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>Putting the field on the grid, naming and marking every racer.</summary>
public sealed partial class RaceManager
{
    private void SpawnRacers()
    {
        if (playerCar is null && VehicleRegistry.ActivePlayerVehicle is { } car) playerCar = car.GameObject;

        spawnpoints.Clear();
        if (spawnpointContainer is not null) CollectDescendants(spawnpointContainer, spawnpoints);
        ClampRaceSettings();

        if (opponentCars.Count < totalRacers - 1)
        {
            _aiSpawnType = AISpawnType.Randomized;
            allowDuplicateRacers = true;
        }

        currentOpponents.Clear();
        int ordered = 0;
        for (int slot = 0; slot < totalRacers && opponentCars.Count > 0 && !timeTrial; slot++)
        {
            if (slot == playerStartRank - 1) continue;
            var template = _aiSpawnType == AISpawnType.Order
                ? opponentCars[ordered++ % opponentCars.Count]
                : opponentCars[random(0, opponentCars.Count)];
            var at = spawnpoints[slot];
            currentOpponents.Add(Instantiate(template, at.Position, at.Rotation));
        }

        SetRacerPreferences();

        // A time trial is started by the player's car at the line.
        if (timeTrial) return;
        if (showStartingGrid)
        {
            SwitchRaceState(RaceState.StartingGrid);
            CameraManager.instance?.ActivateStartingGridCamera();
        }
        else StartCountdownRoutine(countdownDelay);
    }

    /// <summary>The grid decides how many can race; the player's slot and the laps are kept in range.</summary>
    internal void ClampRaceSettings()
    {
        if (spawnpoints.Count < totalRacers) totalRacers = spawnpoints.Count;
        else if (totalRacers < 1) totalRacers = 1;
        if (playerStartRank > totalRacers) playerStartRank = totalRacers;
        else if (playerStartRank < 1) playerStartRank = 1;
        totalLaps = Math.Clamp(totalLaps, 1, MaxLaps);
        if (_playerSpawnPosition == PlayerSpawnPosition.Randomized)
            playerStartRank = totalRacers > 1 ? random(1, totalRacers) : 1;
    }

    private void SetRacerPreferences()
    {
        foreach (var stats in FindObjectsOfType<Statistics>())
        {
            var go = stats.GameObject;
            go.Name = go.Name.Replace("(Clone)", "");
            if (go.CompareTag("Player")) SetPlayerPreferences(stats);
            else SetOpponentPreferences(stats);
        }
    }

    private void SetPlayerPreferences(Statistics stats)
    {
        namedPlayer = stats;
        if (timeTrial) PrepareTimeTrial(stats.GameObject);
        if (assignPlayerName) stats.racerDetails.racerName = playerName;
        if (string.IsNullOrEmpty(stats.racerDetails.vehicleName))
            stats.racerDetails.vehicleName = stats.GetComponent<PlayerVehicle>()?.Design?.Name ?? stats.GameObject.Name;
        if (showRacerPointers && playerPointer is not null) CreatePointer(playerPointer, stats.Transform);
        // The race's direction arrow, when it has one, points the way for whichever car the player races.
        if (Transform.Find(WaypointArrow.ArrowName) is { } arrowObject)
        {
            var arrow = stats.GetComponent<WaypointArrow>() ?? stats.GameObject.AddComponent<WaypointArrow>();
            arrow._stats = stats;
            arrow.waypointArrow = arrowObject;
        }
    }

    private void SetOpponentPreferences(Statistics stats)
    {
        if (assignAiRacerNames)
        {
            if (opponentNamesList.Count == 0) opponentNamesList.AddRange(racerNames);
            if (opponentNamesList.Count > 0)
            {
                int i = random(0, opponentNamesList.Count);
                stats.racerDetails.racerName = opponentNamesList[i];
                opponentNamesList.RemoveAt(i);
            }
            else stats.racerDetails.racerName = "Racer " + (currentOpponents.IndexOf(stats.GameObject) + 2);
        }
        if (string.IsNullOrEmpty(stats.racerDetails.vehicleName)) stats.racerDetails.vehicleName = stats.GameObject.Name;
        if (showRacerNames && racerName is not null)
        {
            // The label hangs from the racer and goes with it.
            var label = Instantiate(racerName, stats.Transform.Position, Quaternion.Identity);
            if (label.GetComponent<RacerName>() is { } name)
            {
                name.target = stats.Transform;
                name.Initialize();
            }
        }
        if (showRacerPointers && opponentPointer is not null) CreatePointer(opponentPointer, stats.Transform);
        stats.GetComponent<OpponentControl>()?.SetDifficulty(aiDifficulty);
    }

    /// <summary>The player's car gets the time-trial start and, with the ghost on, a ghost recorder.</summary>
    private void PrepareTimeTrial(GameObject car)
    {
        timeTrialCar = car;
        if (enableGhostVehicle && car.GetComponent<GhostVehicle>() is null) car.AddComponent<GhostVehicle>();
        if (car.GetComponent<TimeTrialConfig>() is null) car.AddComponent<TimeTrialConfig>();
    }

    /// <summary>The car a time trial was given its start, self-drive and ghost recorder on.</summary>
    private GameObject? timeTrialCar;

    /// <summary>
    /// The player's car is the world's car again once the race is put away: the time trial's start,
    /// its computer driver and its ghost recorder come off it, and its own driver has it back.
    /// </summary>
    private void ReleaseTimeTrialCar()
    {
        var car = timeTrialCar;
        timeTrialCar = null;
        if (car is null || !Alive(car)) return;
        if (car.GetComponent<TimeTrialConfig>() is { } start) Destroy(start);
        if (car.GetComponent<GhostVehicle>() is { } ghost)
        {
            ghost.record = false;
            Destroy(ghost);
        }
        if (car.GetComponent<OpponentControl>() is { } driver)
        {
            driver.Enabled = false;
            Destroy(driver);
            car.GetComponent<PlayerVehicle>()?.DisableOverrideInputs();
        }
    }

    private void CreatePointer(Prefab template, Transform racer)
    {
        var marker = Instantiate(template, racer.Position, racer.Rotation);
        // The marker belongs to this race: it goes when the race ends or its objects are put away.
        pointers.Add(marker);
        if (marker.GetComponent<RacerPointer>() is { } pointer) pointer.target = racer;
    }
}
