/*
 * Plays race missions through a RaceWorld, which holds the open world, the race, the player's car
 * and the screens. Settings are changed in its setUp callback, before the mission is taken; Accept
 * brings the race to its grid or countdown and Start runs on until the cars are racing. Tests then
 * move cars along the line, press the screens' buttons or pause, and check the race state, the
 * player's record, the stored progress and the panels. The layout tests share small rectangle
 * helpers for overlap, containment and the banner's place. Time scale, listener volume,
 * preferences and the RaceUI instance are static, so they are shared by everything in the running
 * scene.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>Race missions in the open world, from the offer through the grid and the countdown to the result.</summary>
public class RaceMissionTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5000, 1000)]
    [InlineData(7, 7)]
    public void TheLapCount_IsKeptBetweenOneAndAThousand(int laps, int raced)
    {
        // The lap count is put out of range before the offer is accepted and read back afterwards,
        // so the limits must have been applied by then.
        using var w = new RaceWorld(setUp: r => r.totalLaps = laps);
        w.Accept();
        Assert.Equal(raced, w.Race.totalLaps);
    }

    [Fact]
    public void FiveGridSlots_TakeFiveRacers_AndTheLastSlotForAPlayerAskingForSlotNine()
    {
        // Slots beyond the fifth are removed one at a time at index 5, the rest moving down. The
        // removal must be immediate, since a deferred one would leave the child count unchanged
        // and the loop would never end.
        using var w = new RaceWorld(setUp: r =>
        {
            while (r.spawnpointContainer!.ChildCount > 5) EngineObject.DestroyImmediate(r.spawnpointContainer.GetChild(5).GameObject);
            r.totalRacers = 8;
            r.playerStartRank = 9;
        });
        w.Accept();
        Assert.Equal(5, w.Race.spawnpoints.Count);
        // Eight racers were asked for, but five slots cap the field at five. The wished rank of 9
        // drops to the last slot, and taking the player off leaves four opponents.
        Assert.Equal(5, w.Race.totalRacers);
        Assert.Equal(5, w.Race.playerStartRank);
        Assert.Equal(4, w.Race.currentOpponents.Count);
        // Every opponent stands on its own slot of the first four.
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(w.Race.currentOpponents[i].Transform.Position, w.Race.spawnpoints[i].Position) < 1f, $"opponent {i} is not on slot {i + 1}");
    }

    [Fact]
    public void TwoTemplatesForThreeOpponentsInOrder_FallBackToRandomDraws_WithDuplicates()
    {
        using var w = new RaceWorld(setUp: r =>
        {
            // Only the first two templates stay. Four racers less the player are three opponents,
            // so neither going in order nor avoiding duplicates can fill the grid.
            r.opponentCars.RemoveRange(2, r.opponentCars.Count - 2);
            r._aiSpawnType = AISpawnType.Order;
            r.allowDuplicateRacers = false;
            r.totalRacers = 4;
            r.playerStartRank = 4;
        });
        // The names are noted before the race is accepted, to compare with what the opponents
        // carry later.
        var templates = w.Race.opponentCars.Select(t => t.Name).ToList();
        w.Accept();
        // The fallback is written into the race's own settings, so a reader of these fields
        // afterwards sees the changed values and not the ones the mission was set up with.
        Assert.Equal(AISpawnType.Randomized, w.Race._aiSpawnType);
        Assert.True(w.Race.allowDuplicateRacers);
        var cars = w.Race.currentOpponents.Select(o => o.GetComponent<Statistics>()!.racerDetails.vehicleName).ToList();
        Assert.Equal(3, cars.Count);
        Assert.All(cars, c => Assert.Contains(c, templates));
        // Three cars drawn from two names must repeat at least one, whatever the draw.
        Assert.True(cars.Distinct().Count() < cars.Count, "three opponents from two templates, yet no car twice");
    }

    [Fact]
    public void TheCountdown_WaitsThreeRealSeconds_ThenCountsDownOneASecond_BeepingAtThreeTwoAndOne_ThenStarts()
    {
        using var w = new RaceWorld();
        w.Accept();
        var rm = w.Race;
        var text = RaceUI.instance!.racingUI.countdown!;
        float t = 0f;
        // Each entry records the time, the number and the text on the screen when the number
        // changed, so the display is checked against the countdown itself.
        var numbers = new List<(float at, int number, string shown)>();
        var sounds = new List<(float at, string clip)>();
        // The starting values lie below anything expected, so the first number and the first sound
        // count as new.
        int lastSound = -1, lastNumber = int.MinValue;
        float startedAt = -1f;
        // Time stands still for the first second: the countdown's first wait is in real time.
        Time.TimeScale = 0f;
        for (int frame = 0; frame < 60 * 10 && startedAt < 0f; frame++)
        {
            if (frame == 60) Time.TimeScale = 1f;
            w.Host.Step();
            // The clock adds up frame time whatever the time scale is, so it keeps running while
            // the game stands still.
            t += w.Host.FrameTime;
            if (rm.startCountdown && rm.currentCountdownTime != lastNumber)
                numbers.Add((t, lastNumber = rm.currentCountdownTime, text.Value));
            // The scene's sound manager plays the race's fixed sounds when there is one.
            foreach (var s in (SoundManager.instance?.audioSource ?? rm.raceAudio)!.OneShots)
                if (s.Id > lastSound) { sounds.Add((t, s.Clip.Name)); lastSound = s.Id; }
            if (rm.raceStarted && startedAt < 0f) startedAt = t;
        }
        Assert.Equal([4, 3, 2, 1, 0], numbers.Select(n => n.number));
        // Time stood still for the first second, so a wait in game time would have ended near 4 s.
        // Ending near 3 s shows that it runs in real time.
        Assert.InRange(numbers[0].at, 2.95f, 3.1f);
        for (int i = 1; i < numbers.Count; i++) Assert.InRange(numbers[i].at - numbers[i - 1].at, 0.98f, 1.02f);
        // The countdown begins at 4 with nothing on the screen, and 0 is shown as "GO!".
        Assert.Equal(["", "3", "2", "1", "GO!"], numbers.Select(n => n.shown));
        Assert.Equal(["Countdown", "Countdown", "Countdown", "StartRace"], sounds.Select(s => s.clip));
        // The beeps belong to 3, 2 and 1, which are the second to fourth numbers, hence the offset
        // of one.
        for (int i = 0; i < 3; i++) Assert.Equal(numbers[i + 1].at, sounds[i].at, 3);
        // A frame lasts about 0.017 s, so this range means that the start sound comes exactly one
        // frame after "GO!", and the race starts in that same frame.
        Assert.InRange(sounds[3].at - numbers[4].at, 0.01f, 0.02f);
        Assert.Equal(sounds[3].at, startedAt, 3);
        Assert.True(w.World.Car.CanControl, "the player cannot drive after the start");
        Assert.All(rm.currentOpponents, o => Assert.True(o.GetComponent<KitVehicle>()!.controllable));
        w.Host.RunFor(1.2f);
        // "GO!" has to be gone again 1.2 s after the start.
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void PausingOnTheGridDoesNothing_AndPausingTwiceResumesAtTheStoredMasterVolume()
    {
        using var w = new RaceWorld(setUp: r => r.showStartingGrid = true);
        w.Accept();
        var rm = w.Race;
        Assert.Equal(RaceState.StartingGrid, rm._raceState);
        // On the grid the request must be refused as a whole: the state, the time scale and the
        // panel all stay as they were.
        rm.PauseRace();
        Assert.Equal(RaceState.StartingGrid, rm._raceState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(RaceUI.instance!.pausePanel!.ActiveSelf);

        // The volume is stored before the pause, so the value found after resuming must have come
        // from the preference.
        PlayerPrefs.SetFloat(PrefKeys.MasterVolume, 0.4f);
        RaceUI.instance.StartCountDown(0.5f);
        w.Host.RunUntil(() => rm.raceStarted, "the countdown started from the grid ends", 8f);
        rm.PauseRace();
        Assert.Equal(RaceState.Paused, rm._raceState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(RaceUI.instance.pausePanel.ActiveSelf);
        w.Host.Step(5);
        // The same call pauses and resumes, depending on the state the race is in.
        rm.PauseRace();
        Assert.Equal(RaceState.Racing, rm._raceState);
        Assert.Equal(1f, Time.TimeScale);
        // Two volumes are involved. The listener is the mute switch of the pause and returns to 1,
        // while the stored 0.4 belongs to the master volume.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.4f, AudioWorld.Of(w.Host.Engine).MasterVolume, 3);
        Assert.False(RaceUI.instance.pausePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void FinishingFirstWinsTheMission_AndLowerFailsIt(int place, bool won)
    {
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        w.Start();
        // The list is copied because the test goes on looking at these opponents after the race
        // has ended.
        var opponents = w.Race.currentOpponents.ToList();
        // One opponent crosses the line ahead of the player when the player is to be second.
        if (place == 2)
        {
            var first = opponents[0].GetComponent<Statistics>()!;
            w.PutOpponent(opponents[0], w.Circuit.Length - 2f);
            // The rival has to be over the line before the player is moved up, or the player could
            // finish first.
            w.Host.RunUntil(() => first.finishedRace, "the rival put just short of the line finishes first", 5f);
        }
        w.PutOnLine(w.Circuit.Length - 30f);
        w.Host.RunFor(1.2f); // two hand-outs of the places
        // The place is confirmed before the finish, so a wrong result can't be blamed on ranks
        // that had not been handed out yet.
        Assert.Equal(place, w.Player!.rank);
        // The count of cleared missions in this category and the coins are read before the finish,
        // because the checks compare the change and not a fixed total.
        int before = PlayerPrefs.GetInt(PrefKeys.CategoryKeys[4], 0);
        int coins = PlayerData.currency;
        w.CrossTheLineForTheLastTime();
        Assert.Equal(RaceState.Complete, w.Race._raceState);
        Assert.True(w.Race.raceCompleted);
        Assert.Equal(won, w.Level.isCleared);
        Assert.False(w.World.Game.hasMission);
        Assert.Equal(won, w.World.Result());
        Assert.Equal(won ? before + 1 : before, PlayerPrefs.GetInt(PrefKeys.CategoryKeys[4], 0));
        // The win pays the mission's reward and bonus; a lost race pays nothing, and says so.
        if (won) Assert.Equal(coins + (int)w.Level.reward + (int)w.Level.bonus, PlayerData.currency);
        else
        {
            Assert.Equal(["0", "0", "0"], new[] { w.Ui.reward_Fail!.Value, w.Ui.bonus_Fail!.Value, w.Ui.total_Fail!.Value });
            Assert.Equal(coins, PlayerData.currency);
        }
        w.Host.Step(2);
        // The field stays for the replay while the result is up, and goes when it is left.
        Assert.All(opponents, o => Assert.True(o != null, "an opponent went before the result was left"));
        // The player's car loses its race record, its tracker and any computer driver at once,
        // although the opponents stay for the replay.
        Assert.Null(w.World.Car.GetComponent<Statistics>());
        Assert.Null(w.World.Car.GetComponent<ProgressTracker>());
        Assert.Null(w.World.Car.GetComponent<OpponentControl>());
        var board = RaceUI.instance!;
        Assert.True(board.raceCompletePanel!.ActiveSelf, "the results board is not up with the mission's result");
        Assert.Equal("You finished " + (place == 1 ? "1st" : "2nd"), board.racingUI.finishedText!.Value);
        // The rows count from 0, so the place less one is the player's own row.
        Assert.Equal("You", board.raceResults[place - 1].name!.Value);
        // A rival over the line after the player comes onto the board under the player, with its time.
        var late = opponents[1].GetComponent<Statistics>()!;
        w.PutOpponent(opponents[1], w.Circuit.Length - 2f);
        w.Host.RunUntil(() => late.finishedRace, "a rival crosses the line after the player", 5f);
        w.Host.Step();
        Assert.Equal("You", board.raceResults[place - 1].name!.Value);
        // Index "place" is the row directly under the player: row 1 when the player won, row 2
        // when the player came second.
        Assert.Equal(late.racerDetails.racerName, board.raceResults[place].name!.Value);
        Assert.Equal(late.totalRaceTime, board.raceResults[place].totalTime!.Value);
        (won ? w.Ui.miss_Complete! : w.Ui.miss_Fail!).Press();
        w.Host.Step(2);
        // The references in the copied list are still there. Comparing a destroyed engine object
        // with null gives true, which is why the test uses == and not Assert.Null.
        Assert.All(opponents, o => Assert.True(o == null, "an opponent stayed after the result was left"));
        Assert.False(w.Race.IsActiveAndEnabled);
    }

    [Fact]
    public void TheDrivingScreensPosition_IsBlankOnTheGrid_ThenFollowsThePlayersPlace_AndGoesWithTheRace()
    {
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        w.Accept();
        var text = w.Ui.positionText!;
        w.Host.Step(10);
        // Rank 0 means that no place has been handed out yet, and the screen shows that as blank.
        Assert.Equal(0, w.Player!.rank);
        Assert.Equal("", text.Value);
        w.Host.RunUntil(() => w.Race.raceStarted, "the race starts", 15f);
        // A little over a second leaves time for the places to be handed out at least once after
        // the start.
        w.Host.RunFor(1.1f);
        Assert.InRange(w.Player.rank, 1, 8);
        Assert.Equal("Position: " + w.Player.rank, text.Value);
        w.Level.exitLevel();
        w.Host.Step(2);
        Assert.Equal("", text.Value);
    }

    /// <summary>The banner advert's place: 320 by 50 canvas units in the top-right corner of the 1280x720 screen.</summary>
    private static readonly UiRect Banner = new(1280f - 320f, 720f - 50f, 320f, 50f);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge don't overlap. A button
    /// ending at x = 960 is clear of a banner that begins there.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Every button shown on the game's screens (not the adverts' own), by name.</summary>
    private static List<(string Name, UiRect Rect)> ShownButtons(EngineHost host)
    {
        var shown = new List<(string, UiRect)>();
        foreach (var canvas in UiWorld.Of(host.Engine).Canvases)
        {
            // Hidden canvases are skipped along with the one that carries the adverts, whose
            // buttons would lie under the banner by design.
            if (!canvas.GameObject.ActiveInHierarchy || canvas.GameObject.Name is "OverlayCanvas") continue;
            // A button can be switched on while its panel is off, so the whole chain of parents
            // has to be active for it to count as shown.
            foreach (var b in canvas.GameObject.GetComponentsInChildren<Button>())
                if (b.GameObject.ActiveInHierarchy) shown.Add((b.GameObject.Name, b.RectTransform.ScreenRect));
        }
        return shown;
    }

    [Fact]
    public void TheRaceScreen_KeepsClearOfTheBannersCorner_AndItsResultsClearOfTheMissionsResult()
    {
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        w.Start();
        w.Host.RunFor(1f);
        var racing = ShownButtons(w.Host);
        // These two checks keep the loops below honest: with an empty list no overlap would ever
        // be found and the test would pass for nothing.
        Assert.Contains(racing, b => b.Name == "ExitMission");
        Assert.Contains(racing, b => b.Name == "PauseButton");
        foreach (var (name, rect) in racing) Assert.False(Overlap(rect, Banner), $"{name} stands under the banner advert during the race");
        // Starting the inner loop at i + 1 compares each pair once and never a button with itself.
        for (int i = 0; i < racing.Count; i++)
            for (int j = i + 1; j < racing.Count; j++)
                Assert.False(Overlap(racing[i].Rect, racing[j].Rect), $"{racing[i].Name} and {racing[j].Name} overlap during the race");
        var ui = RaceUI.instance!;
        foreach (var box in new[] { "Times", "Standings" })
        {
            var rect = ui.racePanel!.Transform.Find(box)!.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var (name, r) in racing) Assert.False(Overlap(rect, r), $"the {box} box covers {name}");
        }

        w.CrossTheLineForTheLastTime();
        // Which panel is up depends on how the mission ended, so the result is asked for first.
        // The layout has to hold for either.
        var panel = w.World.Result() ? w.Ui.completePanel! : w.Ui.failPanel!;
        var board = ui.raceCompletePanel!.GetComponent<RectTransform>()!.ScreenRect;
        var result = panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlap(board, result), "the results board lies over the mission's result");
        Assert.False(Overlap(board, Banner), "the results board lies under the banner advert");
        foreach (var (name, rect) in ShownButtons(w.Host)) Assert.False(Overlap(rect, board), $"{name} stands on the results board");
    }

    /// <summary>The banner advert's rectangle on a screen: 320x50 reference units at the top right, scaled with the screens.</summary>
    private static UiRect BannerOn(int width, int height)
    {
        // The smaller of the two ratios wins, so the banner keeps its shape. At 1024x768 they are
        // 0.8 and 1.07, which gives a banner of 256 by 40 at x = 768 and y = 728.
        float k = MathF.Min(width / 1280f, height / 720f);
        return new UiRect(width - 320f * k, height - 50f * k, 320f * k, 50f * k);
    }

    /// <summary>The screen rectangle of a named element of the game's screens, shown or not.</summary>
    private static UiRect RectOf(EngineHost host, string name)
    {
        // Hidden elements are searched too, and the first one with the name is returned, so the
        // names being measured need to be unique across the screens.
        foreach (var canvas in UiWorld.Of(host.Engine).Canvases)
            foreach (var rect in canvas.GameObject.GetComponentsInChildren<RectTransform>(true))
                if (rect.GameObject.Name == name) return rect.ScreenRect;
        // A missing name has to fail here. An empty rectangle would overlap nothing and let the
        // layout checks pass.
        throw new Xunit.Sdk.XunitException($"no {name} on the screens");
    }

    /// <summary>The driving screen's fixtures and the race's own boxes, which must never lie on one another.</summary>
    private static readonly string[] RaceScreenParts =
    [
        "Coins", "Health", "RepairButton", "NavigationHUD", "PositionText", "Times", "Drift", "Standings", "PauseButton",
        "Speedometer", "SteerLeft", "SteerRight", "Accelerate", "Brake", "Handbrake", "Nitro",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 720)]
    [InlineData(1024, 768)]
    public void TheRaceScreen_AndTheDrivingScreen_LieClearOfEachOtherAndOfTheBanner_OnSmallWideAndSquareWindows(int width, int height)
    {
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        // The window size is set before anything is measured, so the screens have laid themselves
        // out for it by then.
        RenderWorld.Of(w.Host.Engine).SetScreenSize(width, height);
        var banner = BannerOn(width, height);
        var screen = new UiRect(0f, 0f, width, height);
        // Free driving: the garage button and its neighbours keep out of the banner's corner.
        w.Host.RunUntil(() => w.Ui.GarageButton!.ActiveInHierarchy, "the garage button comes up in free driving", 20f);
        var driving = ShownButtons(w.Host);
        Assert.Contains(driving, b => b.Name == "GarageButton");
        foreach (var (name, rect) in driving)
        {
            Assert.False(Overlap(rect, banner), $"{name} stands under the banner advert in free driving at {width}x{height}");
            Assert.True(Inside(rect, screen), $"{name} runs off a {width}x{height} screen");
        }

        w.Start();
        w.Host.RunFor(1f);
        // The position text must be filled before its rectangle is used, so the race screen is
        // measured as the player sees it.
        Assert.StartsWith("Position: ", w.Ui.positionText!.Value);
        var ui = RaceUI.instance!;
        // The drift box shows with a drift: it must have its place as well.
        ui.driftUI.driftPanel!.SetActive(true);
        var parts = RaceScreenParts.Select(n => (Name: n, Rect: RectOf(w.Host, n))).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(parts[i].Rect, screen), $"{parts[i].Name} runs off a {width}x{height} screen");
            Assert.False(Overlap(parts[i].Rect, banner), $"{parts[i].Name} lies under the banner advert at {width}x{height}");
            // Each pair is met once, in list order. "PositionText" comes before "Times" in the
            // list, so the exception below needs to test only that order.
            for (int j = i + 1; j < parts.Count; j++)
            {
                // The position is the head line of the clocks' box (below).
                if (parts[i].Name == "PositionText" && parts[j].Name == "Times") continue;
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} and {parts[j].Name} overlap at {width}x{height}");
            }
        }
        // The position heads the box of the lap and clocks, clear of the minimap over it.
        var position = RectOf(w.Host, "PositionText");
        var times = RectOf(w.Host, "Times");
        var map = RectOf(w.Host, "NavigationHUD");
        Assert.True(position.Y >= times.Y && position.YMax <= times.YMax && position.X >= times.X && position.XMax <= times.XMax, "the position stands outside the box it heads");
        // Y grows upwards, so the box is under the minimap when its top edge is lower than the
        // map's bottom edge. Touching isn't allowed here.
        Assert.True(times.YMax < map.Y, "the box of the position and clocks touches the minimap");
        var racing = ShownButtons(w.Host);
        foreach (var (name, rect) in racing) Assert.False(Overlap(rect, banner), $"{name} stands under the banner advert during the race at {width}x{height}");
    }

    /// <summary>
    /// Half a unit is allowed on each side for rounding, so an edge at 1280.4 still counts as
    /// inside a 1280 wide screen.
    /// </summary>
    private static bool Inside(UiRect a, UiRect b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    [Fact]
    public void TheExitQuestion_HoldsTheRaceAsAPauseWould_WithoutItsPausePanel_AndNoLetsItGoOn()
    {
        using var w = new RaceWorld();
        w.Start();
        var player = w.Player!;
        player.AIMode();
        w.Host.RunFor(4f);
        var rival = w.Race.currentOpponents[0];
        w.Ui.exitMission!.Press();
        w.Host.Step(2);
        Assert.Equal(RaceState.Paused, w.Race._raceState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(RaceUI.instance!.pausePanel!.ActiveInHierarchy, "the race's pause panel covers the question");
        Assert.True(RaceUI.instance.racePanel!.ActiveInHierarchy, "the race screen went from under the question");
        // Positions and clocks are copied while the question is up and compared after two more
        // seconds. The match is exact, so even a slight drift of a car or a clock fails.
        var carAt = w.World.Car.Transform.Position;
        var rivalAt = rival.Transform.Position;
        float clock = player.totalTimeCounter, lap = player.lapTimeCounter;
        // The race's own pause does nothing meanwhile: the question holds the race.
        RaceUI.instance.PauseResume();
        w.Host.RunFor(2f);
        Assert.Equal(carAt, w.World.Car.Transform.Position);
        Assert.Equal(rivalAt, rival.Transform.Position);
        Assert.Equal((clock, lap), (player.totalTimeCounter, player.lapTimeCounter));
        Assert.Equal(RaceState.Paused, w.Race._raceState);

        w.Ui.declineCancel!.Press();
        w.Host.Step(2);
        Assert.Equal(RaceState.Racing, w.Race._raceState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AudioListener.Volume > 0f, "the sound stayed off after NO");
        w.Host.RunFor(1f);
        // The host ran for one second, so the clock must have gained nearly all of it. Comparing
        // with the value from before the question also shows that it wasn't reset.
        Assert.True(player.totalTimeCounter > clock + 0.9f, "the clock did not run on after NO");
        Assert.True(Vector3.Distance(rivalAt, rival.Transform.Position) > 3f, "the rival did not drive on after NO");
        // The race's own pause works again.
        RaceUI.instance.PauseResume();
        // The question must have given up its hold completely. If the race still thought itself
        // held, this pause would do nothing, as it did above.
        Assert.Equal(RaceState.Paused, w.Race._raceState);
        Assert.True(RaceUI.instance.pausePanel.ActiveInHierarchy);
        RaceUI.instance.PauseResume();
        Assert.Equal(RaceState.Racing, w.Race._raceState);
    }

    [Fact]
    public void ARivalWhoFinishes_DrivesOnUnderItsComputerDriver_AndTheRaceGoesOn()
    {
        using var w = new RaceWorld(setUp: r => r.totalLaps = 1);
        w.Start();
        // The field well up the road, so the line is clear for the rival brought to it.
        w.Host.RunFor(10f);
        var rival = w.Race.currentOpponents[0];
        var stats = rival.GetComponent<Statistics>()!;
        w.PutOpponent(rival, w.Circuit.Length - 12f);
        w.Host.RunUntil(() => stats.finishedRace, "the rival put just short of the line finishes its lap", 5f);
        // The lap counter goes one past the total when a racer finishes, so a finished one-lap
        // race reads lap 2.
        Assert.Equal(2, stats.lap);
        Assert.Equal(100f, stats.Tracker!.raceCompletion);
        var at = rival.Transform.Position;
        w.Host.RunFor(3f);
        Assert.True(rival.GetComponent<OpponentControl>()!.Enabled, "the finished rival lost its driver");
        // Covering 20 m in 3 s takes nearly 7 m/s on average, so a car merely rolling to a stop
        // after the line wouldn't pass.
        Assert.True(Vector3.Distance(at, rival.Transform.Position) > 20f, $"the finished rival stopped on the line: {Vector3.Distance(at, rival.Transform.Position)} m, {rival.GetComponent<KitVehicle>()!.currentSpeed} km/h, controllable {rival.GetComponent<KitVehicle>()!.controllable}");
        // A rival's finish must leave the mission and the race state alone; here they go on until
        // the player is done.
        Assert.True(w.World.Game.hasMission, "a rival's finish ended the player's race");
        Assert.Equal(RaceState.Racing, w.Race._raceState);
    }

    [Fact]
    public void ResettingTheCarInARace_PutsItBackOnTheRacingLine_FacingTheWayTheRaceRuns_AndAfterwardsOnTheRoadAgain()
    {
        using var w = new RaceWorld();
        w.Start();
        var player = w.Player!;
        // The node is taken before the car is moved away, as this is the place it should return
        // to.
        var node = player.lastPassedNode!;
        // Off into the grass and turned round, as after a spin.
        var off = node.Position + new Vector3(25f, 0f, 30f);
        w.World.Put(off with { Y = 0.6f }, MathEx.Euler(0f, 200f, 0f));
        w.Host.Step(2);
        // Nothing is stepped between the reset and the checks, so the car has to be moved within
        // the call itself.
        w.World.Car.Respawn();
        Assert.True(Vector3.Distance(w.World.Car.Transform.Position, node.Position + new Vector3(0f, 0.1f, 0f)) < 0.05f, "not put back on the racing line");
        Assert.True(Vector3.Dot(w.World.Car.Transform.Forward, node.Forward) > 0.99f, "not facing the way the race runs");

        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        w.Host.RunFor(6f);
        // During the race a reset goes through this override. It must be cleared on leaving, or
        // the car would still be put back on the racing line in free driving.
        Assert.Null(w.World.Car.RespawnOverride);
    }

    [Fact]
    public void LeavingARace_FailsNothing_FinishesNothing_AndTakesTheOpponentsAway()
    {
        using var w = new RaceWorld();
        w.Start();
        w.Host.RunFor(2f);
        // A copy is needed to check the opponents after the race has been left.
        var opponents = w.Race.currentOpponents.ToList();
        int before = PlayerPrefs.GetInt(PrefKeys.CategoryKeys[4], 0);
        w.Ui.exitMission!.Press();
        w.Ui.acceptCancel!.Press();
        w.Host.Step(2);
        Assert.All(opponents, o => Assert.True(o == null, "an opponent stayed after leaving"));
        // Leaving also ends in the Complete state, so that state alone doesn't tell a finished
        // race from an abandoned one; the level stays uncleared.
        Assert.Equal(RaceState.Complete, w.Race._raceState);
        Assert.False(w.Level.isCleared);
        Assert.False(w.World.Game.hasMission);
        Assert.Null(w.World.Car.GetComponent<Statistics>());
        bool panel = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            w.Host.Step();
            // The flag gathers over six seconds, so a result panel that came up late or only for a
            // moment is caught as well.
            panel |= w.Ui.completePanel!.ActiveSelf || w.Ui.failPanel!.ActiveSelf || RaceUI.instance!.raceCompletePanel!.ActiveSelf;
        }
        Assert.False(panel, "leaving a race opened a result");
        Assert.Equal(before, PlayerPrefs.GetInt(PrefKeys.CategoryKeys[4], 0));
        Assert.False(RaceUI.instance!.racePanel!.ActiveSelf);
        Assert.Equal("", w.Ui.positionText!.Value);
        Assert.True(w.World.Car.CanControl);
    }

    [Fact]
    public void PlacesAreHandedOut_AtMostTwiceASecond_WhileTheFieldRaces()
    {
        using var w = new RaceWorld();
        w.Start();
        // The player is added to the opponents, so the list holds the whole field of eight.
        var racers = w.Race.currentOpponents.Select(o => o.GetComponent<Statistics>()!).Append(w.Player!).ToList();
        var last = racers.Select(r => r.rank).ToArray();
        var changes = new List<float>();
        float t = 0f;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            w.Host.Step();
            t += w.Host.FrameTime;
            bool changed = false;
            for (int i = 0; i < racers.Count; i++)
            {
                // Changes seen in the same frame are merged into one entry, since a pass alters at
                // least two ranks at once.
                changed |= racers[i].rank != last[i];
                last[i] = racers[i].rank;
            }
            if (changed) changes.Add(t);
        }
        // At least two changes are needed, or the check of the gaps below would have nothing to
        // compare.
        Assert.True(changes.Count >= 2, "the places never changed in 20 s of racing");
        // The gap between changes is meant to be at least half a second; 0.49 leaves room for
        // rounding in the summed frame times.
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i] - changes[i - 1] > 0.49f, $"places changed {changes[i] - changes[i - 1]:0.000} s after the last change");
        // Every place from 1 to 8 is held by one racer, and the standings list them in that order, the player in green.
        Assert.Equal(Enumerable.Range(1, 8), racers.Select(r => r.rank).OrderBy(x => x));
        var rows = RaceUI.instance!.racingUI.inRaceStandings;
        foreach (var r in racers)
        {
            var row = rows[r.rank - 1];
            // The row itself is the parent of the name text, so that is the object that must be
            // switched on.
            Assert.True(row.name!.Transform.Parent!.GameObject.ActiveSelf, $"the row of place {r.rank} is hidden");
            Assert.Equal((r.rank).ToString(), row.position!.Value);
            Assert.Equal(r.racerDetails.racerName, row.name.Value);
            Assert.Equal(r == w.Player ? new Color(0f, 1f, 0f, 1f) : Color.White, row.name.Color);
        }
    }

    [Fact]
    public void ThePlayerTurnedRoundAndDrivingAt6MetresASecond_IsWrongWayAfterASecond_AndTheScreenSaysSo()
    {
        using var w = new RaceWorld();
        w.Start();
        var player = w.Player!;
        // Well clear of the field, turned against the line.
        w.PutOnLine(w.Circuit.Length * 0.5f, facingBack: true);
        w.Host.Step(3);
        var car = w.World.Car;
        // -1 marks a moment that has not come yet. If the warning never came, the difference below
        // would be negative and the range check would fail.
        float fast = -1f, t = 0f;
        float flagged = -1f;
        for (int frame = 0; frame < 5 * 60 && flagged < 0f; frame++)
        {
            float speed = car.Velocity.Length();
            // The throttle falls off as the car nears 6 m/s: it is full at 4 m/s, 0.6 at 5 m/s and
            // 0 from 6 m/s. Light braking starts above 6.3 m/s. That holds the car just over the
            // wrong-way speed.
            car.OverrideInputs(new VehicleInputs(Throttle: Math.Clamp((6f - speed) * 0.6f, 0f, 1f), Brake: speed > 6.3f ? 0.3f : 0f, Steer: 0f, Handbrake: 0f, Boost: 0f));
            w.Host.Step();
            t += w.Host.FrameTime;
            // The second is counted from the first frame at the wrong-way speed and not from the
            // moment the car was turned, since pulling away takes time of its own.
            if (fast < 0f && player.Speed >= Statistics.WrongwaySpeed) fast = t;
            if (player.goingWrongway) flagged = t;
        }
        Assert.True(fast > 0f, "the car never reached 5 m/s");
        Assert.InRange(flagged - fast, 0.98f, 1.1f);
        // One more step lets the race screen pick up the flag before its text is read.
        w.Host.Step();
        var ui = RaceUI.instance!;
        Assert.Equal("Wrong Way!", ui.racingUI.wrongwayText!.Value);
        Assert.True(ui.racingUI.wrongwayImage!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(75.5f, "01:15:50")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:59:99")]
    [InlineData(600.25f, "10:00:25")]
    [InlineData(6000f, "100:00:00")]
    public void FormatTime_ShowsMinutesSecondsAndHundredths(float seconds, string text)
    {
        // 75.5 s is one minute, 15 seconds and 50 hundredths. 59.99 must not round up to a full
        // minute, and 6000 s shows as 100 minutes, because there is no field for hours.
        Assert.Equal(text, RaceManager.FormatTime(seconds));
        // The clocks on the race screen write the same characters without making a string.
        Span<char> chars = stackalloc char[40];
        // The span version returns how many characters it wrote, so only that part of the buffer
        // is compared; the rest of the 40 is not text.
        Assert.Equal(text, chars[..RaceManager.FormatTime(chars, seconds)].ToString());
    }
}
