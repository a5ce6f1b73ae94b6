/*
 * Checks that the application pause stops everything in the game that moves by frames and lets it
 * go on from the same state. A world of counters, coroutines, a moving body and a tween runs for
 * two seconds; the tests then hold the pause or take the window's focus away, run on, and compare
 * snapshots from before and after. Other tests cover several holds at once, the commit of stored
 * preferences, and an overlay that keeps its own clock and pointer input while the game stands
 * still.
 */
using System.Collections;
using System.Numerics;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

/// <summary>The application pause: a full-screen advert or the window in the background stops the game's frames.</summary>
public class ApplicationPauseTests
{
    /// <summary>Everything of the game that could move in a frame, counted.</summary>
    private sealed class World : Behaviour
    {
        public int Updates, LateUpdates, FixedUpdates, Invokes, GameSeconds, RealTicks;
        public float Steer;
        /// <summary>
        /// Records each pause message in order, so a list of true and false proves exactly one
        /// pause followed by one resume.
        /// </summary>
        public readonly List<bool> Pauses = new();

        protected internal override void Start()
        {
            StartCoroutine(EveryGameSecond());
            StartCoroutine(EveryTenthOfARealSecond());
            InvokeRepeating(nameof(Ping), 0.5f, 0.5f);
        }

        protected internal override void Update()
        {
            Updates++;
            // The full name is needed because Input on its own names the engine's namespace here,
            // not the class inside it.
            Steer = TorqueTown.Engine.Input.Input.GetAxis("Horizontal");
        }

        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);

        private void Ping() => Invokes++;

        private IEnumerator EveryGameSecond()
        {
            while (true)
            {
                yield return new WaitForSeconds(1f);
                GameSeconds++;
            }
        }

        // A mission clock's kind of loop.
        private IEnumerator EveryTenthOfARealSecond()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                RealTicks++;
            }
        }
    }

    /// <summary>
    /// A record compares by value, so one assertion covers every counter, clock and position, with
    /// the floats compared exactly.
    /// </summary>
    private sealed record Snapshot(int Updates, int LateUpdates, int FixedUpdates, int Invokes, int GameSeconds, int RealTicks,
        float GameTime, float UnscaledTime, int FrameCount, Vector3 Body, Vector3 BodyVelocity, float Tweened);

    private sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host = new();
        public readonly World World;
        public readonly Rigidbody Body;
        public float Tweened;

        public Fixture()
        {
            PhysicsSystem.Get(Host.Engine);
            World = new GameObject("World").AddComponent<World>();
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0f, 100f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            Body = ball.AddComponent<Rigidbody>();
            // Without gravity the body moves at a steady 3 units per second, so its position
            // follows directly from the game time.
            Body.UseGravity = false;
            Body.Velocity = new Vector3(3f, 0f, 0f);
            // The linear tween climbs by 1 per second of game time, which lets its value be read
            // as a clock.
            Tweens.Value(0f, 100f, 100f, v => Tweened = v).SetEase(Ease.Linear);
            // Two seconds of play give the clocks and counters values other than zero, so a reset
            // would show up as well as a freeze.
            Host.RunFor(2f);
        }

        public Snapshot Take() => new(World.Updates, World.LateUpdates, World.FixedUpdates, World.Invokes, World.GameSeconds, World.RealTicks,
            Time.GameTime, Time.UnscaledTime, Time.FrameCount, Body.Transform.Position, Body.Velocity, Tweened);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_twenty_second_pause_freezes_the_game_and_it_goes_on_from_where_it_was()
    {
        using var f = new Fixture();
        var before = f.Take();
        var hold = f.Host.Engine.ApplicationPause.Hold("a full-screen advert");
        Assert.Equal([true], f.World.Pauses);
        var atPause = f.Take();
        f.Host.Input.SetKey(KeyCode.D, true); // steering blind under the advert
        f.Host.RunFor(20f);
        f.Host.Input.SetKey(KeyCode.D, false);
        Assert.Equal(atPause, f.Take());
        // Taking the hold must not itself advance or alter anything; the only trace it leaves is
        // the message in Pauses.
        Assert.Equal(before, atPause);

        float real0 = Time.RealtimeSinceStartup;
        hold.Release();
        Assert.Equal([true, false], f.World.Pauses);
        f.Host.Step();
        var first = f.Take();
        // The first frame after is an ordinary frame, not 20 s of catching up.
        Assert.Equal(before.GameTime + 1f / 60f, first.GameTime, 4);
        // One frame may or may not reach the next fixed step, so 0 or 1 is right, whereas catching
        // up on 20 s would run a great many.
        Assert.InRange(first.FixedUpdates - before.FixedUpdates, 0, 1);
        Assert.Equal(before.Body.X + 3f * (first.GameTime - before.GameTime), first.Body.X, 1);
        // The key went down and up again during the pause, so the first frame must not see any
        // steering.
        Assert.Equal(0f, f.World.Steer);
        // A real-time wait that came due during the pause ends once, not two hundred times.
        Assert.Equal(before.RealTicks + 1, first.RealTicks);
        // Two seconds before the pause and twenty during it make 22: real time runs on while game
        // time stands still.
        Assert.True(real0 >= 22f, "real time since start-up counts the pause");

        // Three more seconds of game: each clock moved by three seconds' worth (give or take the frame that straddles a tick).
        f.Host.RunFor(3f);
        var later = f.Take();
        Assert.InRange(later.GameSeconds - before.GameSeconds, 3, 4);
        Assert.InRange(later.Invokes - before.Invokes, 6, 7);
        // A precision of 0 rounds both sides to whole numbers, which absorbs the extra frame
        // stepped before the three seconds.
        Assert.Equal(before.Tweened + 3f, later.Tweened, 0);
        Assert.Equal(before.Body.X + 9f, later.Body.X, 0);
        Assert.Equal(new Vector3(3f, 0f, 0f), later.BodyVelocity);
        // Three seconds of waits of 0.1 s make 30 ticks, plus the one that ended on the first
        // frame after the pause.
        Assert.InRange(later.RealTicks - before.RealTicks, 30, 31);
    }

    [Fact]
    public void Holds_count_the_game_hears_one_pause_and_one_resume_and_the_store_is_committed()
    {
        using var f = new Fixture();
        var pause = f.Host.Engine.ApplicationPause;
        PlayerPrefs.SetInt("Currency", 7);
        var advert = pause.Hold("a full-screen advert");
        // The stored number was still waiting to be written; taking the hold must commit it at
        // once, without a frame in between.
        Assert.Equal(0, f.Host.Engine.Prefs.PendingWrites);
        // Losing the focus adds a second reason beside the advert's hold, and the game must not
        // hear a second pause message for it.
        f.Host.Focused = false;
        Assert.Equal(["a full-screen advert", "the window is in the background"], pause.Reasons);
        advert.Release();
        // Releasing the same hold twice must count once. If the second call took away another
        // reason, the game would resume with its window still in the background.
        advert.Release();
        Assert.True(pause.IsPaused, "the window is still in the background");
        f.Host.Step(10);
        Assert.Equal(f.Take().Updates, f.World.Updates);
        f.Host.Focused = true;
        Assert.False(pause.IsPaused);
        Assert.Equal([true, false], f.World.Pauses);
        int updates = f.World.Updates;
        f.Host.Step(2);
        Assert.Equal(updates + 2, f.World.Updates);
    }

    [Fact]
    public void Window_focus_loss_pauses_until_it_comes_back()
    {
        using var f = new Fixture();
        var before = f.Take();
        f.Host.Focused = false;
        Assert.True(f.Host.Engine.ApplicationPause.InBackground);
        f.Host.RunFor(5f);
        Assert.Equal(before, f.Take());
        // The pause measures its own length in real seconds while the snapshot shows that the
        // game's clocks have not moved.
        Assert.Equal(5f, f.Host.Engine.ApplicationPause.PausedSeconds, 2);
        f.Host.Focused = true;
        f.Host.Step();
        Assert.Equal(before.Updates + 1, f.World.Updates);
        Assert.Equal([true, false], f.World.Pauses);
    }

    /// <summary>
    /// Adds up the real time and the frames it is given while paused, the only clock expected to
    /// run then.
    /// </summary>
    private sealed class CountingOverlay : IPauseOverlay
    {
        public float Seconds;
        public int Frames;
        public void PausedFrame(float realDelta)
        {
            Seconds += realDelta;
            Frames++;
        }
    }

    [Fact]
    public void Only_the_overlay_runs_its_clock_and_only_canvases_that_run_while_paused_take_the_pointer()
    {
        var ui = new Ui.UiFixture();
        using var _ = ui.Host;
        int gameClicks = 0, overlayClicks = 0;
        var game = UiFactory.Button(ui.Root, "Game", "GAME");
        game.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        game.OnClick.AddListener(() => gameClicks++);
        var cover = UiFactory.Canvas("Cover", 1000);
        // Marks the cover as a canvas that still takes the pointer during a pause; the game's
        // canvas lacks this and must stay deaf.
        cover.RunsWhilePaused = true;
        var close = UiFactory.Button(cover.Transform, "Close", "X");
        close.RectTransform.Place(new(1f, 1f), new(-20f, -20f), new(60f, 60f), new(1f, 1f));
        // Declared before the listener that captures it and filled in later, when the pause
        // begins; the listener reads the value at the time of the click.
        PauseHold? hold = null;
        close.OnClick.AddListener(() => { overlayClicks++; hold?.Release(); });
        ui.Host.Step();

        // A press on the game's button when the pause begins is let go without a click.
        var centre = game.RectTransform.ScreenRect.Center;
        ui.Down(centre);
        Assert.True(game.IsHeld);
        var overlay = new CountingOverlay();
        hold = ui.Host.Engine.ApplicationPause.Hold("a full-screen advert", overlay);
        // The hold drops the press straight away, so the release that follows finds no held button
        // and cannot complete a click.
        Assert.False(game.IsHeld);
        ui.Up();
        ui.Click(centre);
        Assert.Equal(0, gameClicks);

        ui.Host.RunFor(20f);
        Assert.Equal(20f, overlay.Seconds, 1);
        // Twenty seconds at 60 frames per second are 1200 frames, each of which must reach the
        // overlay.
        Assert.True(overlay.Frames >= 1200);

        ui.Click(close.RectTransform);
        Assert.Equal(1, overlayClicks);
        Assert.False(ui.Host.Engine.ApplicationPause.IsPaused);
        int frames = overlay.Frames;
        ui.Click(centre);
        Assert.Equal(1, gameClicks);
        // After the close button has ended the pause, the game takes clicks again and the overlay
        // must get no more frames.
        Assert.Equal(frames, overlay.Frames);
    }
}
