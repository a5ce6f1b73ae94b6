using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>The run: start, launch, the HUD every frame, the end when the wreck rests, and the payout.</summary>
public sealed partial class C_GameManager
{
    /// <summary>The START button: the car is handed to the player and the camera chases it.</summary>
    public void StartGame()
    {
        Log.Info("Started!");
        OpenMenu(gameMenu);
        gameStarted = true;
        if (playerVehicle is { } car)
        {
            car.isControllable = true;
            if (playerCamera is not null) playerCamera.playerCar = car;
            if (car.engineStartClip is { } clip)
                C_AudioSource.NewAudioSource(car.GameObject, clip.Name, 5f, 50f, 1f, clip, false, true, true);
        }
        OnGameStarted?.Invoke();
    }

    /// <summary>Called by the car as it enters the launcher: from here on it flies, and every hit is a crash.</summary>
    public void Launch()
    {
        Log.Info("Launched!");
        if (playerVehicle is not { } car) return;
        launchPosition = car.Transform.Position;
        launchSpeed = car.speed;
        if (car.rigid is { } body) body.Constraints = RigidbodyConstraints.None;
        car.isControllable = false;
        if (playerCamera is not null)
        {
            playerCamera.distance = LaunchCameraDistance;
            playerCamera.GetComponentInChildren<C_CameraAnimator>()?.SetTrigger(LaunchTrigger);
        }
        OnPlayerLaunched?.Invoke();
    }

    protected override void Update()
    {
        if (playerVehicle == null || !gameStarted) return;
        var car = playerVehicle!;
        if (launchPosition.LengthSquared() >= 1e-10f) distance = Vector3.Distance(launchPosition, car.Transform.Position);
        speed = car.speed;
        crashScore = car.crashScore;
        (score, bonusScore, scoreMultiplier) = Score(distance, crashScore, car.currentBonusLevel);

        SetAll(speedText, numbers.Of(speed));
        SetAll(launchspeedText, launchSpeed == 0f ? "" : numbers.Of(launchSpeed));
        SetAll(distanceText, numbers.Of(distance));
        SetAll(scoreText, numbers.Of(score));
        SetAll(destructionText, numbers.Of(crashScore));
        SetAll(bonusText, numbers.Of(bonusScore));

        launchSpeedSlider?.SetValueWithoutNotify(car.boostTime);
        distanceSlider?.SetValueWithoutNotify(Math.Clamp(distance / maxDistance, 0f, 1f));
        if (speedNeedle is not null)
        {
            var e = MathEx.ToEuler(speedNeedle.LocalRotation);
            float z = speedNeedleMinAngle + Math.Clamp(speed / NeedleTopSpeed, 0f, 1f) * (speedNeedleMaxAngle - speedNeedleMinAngle);
            speedNeedle.LocalRotation = MathEx.Euler(e.X, e.Y, z);
        }

        if (car.isCrashed && speed < RestSpeed) FinishGame();
    }

    /// <summary>
    /// The run's score: the distance flown and the obstacles' points, times the bonus multiplier
    /// (1 at bonus level 0, 10 at level 100), cut to whole points; the bonus is what the
    /// multiplier added to the plain sum cut to whole points.
    /// </summary>
    public static (int Score, int Bonus, float Multiplier) Score(float distance, int crashScore, int bonusLevel)
    {
        float plain = distance + crashScore;
        float multiplier = 1f + 9f * Math.Clamp(bonusLevel / 100f, 0f, 1f);
        int total = (int)(plain * multiplier);
        return (total, total - (int)plain, multiplier);
    }

    /// <summary>Ends the run: the finish screen, the payout of the score, and the next layout unlocked when the finish was reached.</summary>
    public void FinishGame()
    {
        Log.Info("Finished!");
        OpenMenu(finishMenu);
        gameStarted = false;
        C_API.AddCurrency(score);
        if (gameCompleted)
        {
            C_API.UnlockLevel(SceneManager.GetActiveScene().BuildIndex + 1);
            if (GameCompleteUpdation is not null) GameCompleteUpdation.Value = LevelComplete;
        }
        else if (GameCompleteUpdation is not null) GameCompleteUpdation.Value = LevelFail;
        restartSceneButton?.GameObject.SetActive(!gameCompleted);
        nextSceneButton?.GameObject.SetActive(gameCompleted);
        OnGameFinished?.Invoke();
        finishMenu?.BroadcastMessage("GetNumber");
    }

    public const string LevelComplete = "LEVEL COMPLETE", LevelFail = "LEVEL FAIL";
}
