/*
 * Tests the crash screens' small components one at a time on a CrashRig built without ground,
 * which supplies the host, the settings, the pedal and the input manager. xUnit makes a new
 * instance of the class for each test, so each gets its own rig, and Dispose takes it down. Time
 * moves only when a test calls Step, RunFor or RunUntil, so durations are checked by running just
 * short of a limit and then just past it. The finish-screen tests build their rows with Row and
 * chain them through playWhenThisEnds.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash screens' helpers: the sound-source factory, the gas pedal, the click, the floating points and the finish-screen labels.</summary>
public sealed class CrashUiTests : IDisposable
{
    private readonly CrashRig rig = new(ground: false);
    private EngineHost Host => rig.Host;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Silence at 1000 samples a second, so the sample count sets the length: 0.5 s is 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("Tone", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_sound_source_gathers_under_its_owner_plays_and_goes_when_its_clip_ends()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(3f, 0f, 7f);
        // The last three flags are loop, play at once and destroy when finished. The horn plays
        // once and goes; the engine loops and stays.
        var a = C_AudioSource.NewAudioSource(car, "Horn", 5f, 50f, 0.8f, Clip(0.5f), false, true, true);
        var b = C_AudioSource.NewAudioSource(car, "Engine", 5f, 50f, 0f, Clip(1f), true, true, false);
        // Both sources hang under one shared holder child of the car, which the first call creates
        // and the second reuses.
        var holder = car.Transform.Find(C_AudioSource.AllAudioSources);
        Assert.NotNull(holder);
        Assert.Same(holder, a.Transform.Parent);
        Assert.Same(holder, b.Transform.Parent);
        Assert.Equal(car.Transform.Position, a.Transform.Position);
        Assert.Equal("Horn", a.Name);
        Assert.Equal(1f, a.SpatialBlend);
        Assert.True(a.IsPlaying && a.PlayOnAwake && !a.Loop);
        Assert.Equal(0.8f, a.Volume);

        // Without an owner the source has no parent and sits at the origin. Distances of 0 and 0
        // make it flat stereo, where 5 and 50 gave a spatial blend of 1.
        var stereo = C_AudioSource.NewAudioSource(null, "Click", 0f, 0f, 1f, Clip(0.2f), false, false, false);
        Assert.Null(stereo.Transform.Parent);
        Assert.Equal(Vector3.Zero, stereo.Transform.Position);
        Assert.Equal(0f, stereo.SpatialBlend);
        Assert.False(stereo.IsPlaying || stereo.PlayOnAwake);

        // With no clip there is nothing to wait for, so a source that should go when finished is
        // gone by the first check.
        var none = C_AudioSource.NewAudioSource(null, "Nothing", 0f, 0f, 1f, null, false, true, true);
        Host.RunFor(0.3f);
        Assert.True(none.IsDestroyed);
        Assert.False(a.IsDestroyed);
        // 0.3 s into its 0.5 s clip the horn was still there; at 0.6 s it must be gone.
        Host.RunFor(0.3f);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void The_gas_pedal_reaches_full_throttle_in_a_third_of_a_second_and_lets_go_as_fast()
    {
        var pedal = rig.Pedal;
        Assert.True(rig.Settings.isMobileController); // the input manager is there
        // Pressed with the pointer, as a finger would.
        pedal.button!.OnPointerDown(new PointerEventData { PointerId = -1 });
        Assert.True(pedal.pressing);
        // Input rises by about 3 a second, so 1/6 s gives roughly 0.5. The range allows for whole
        // frames.
        Host.RunFor(1f / 6f);
        Assert.InRange(pedal.input, 0.45f, 0.55f);
        // The extra 0.02 s is about one frame, so rounding cannot leave the pedal just short of 1.
        Host.RunFor(1f / 6f + 0.02f);
        Assert.Equal(1f, pedal.input);
        // One more frame lets the pedal's value reach the input manager's motorInput.
        Host.Step();
        Assert.Equal(1f, rig.Input.motorInput);
        pedal.button.OnPointerUp(new PointerEventData { PointerId = -1 });
        Host.RunFor(0.36f);
        Assert.Equal(0f, pedal.input);

        // On the desktop a key works it too.
        Host.Input.SetKey(KeyCode.Space, true);
        Host.RunFor(0.4f);
        Assert.Equal(1f, rig.Input.motorInput);
        Host.Input.SetKey(KeyCode.Space, false);
        // The trigger goes down in the same frame as the key comes up, so the pedal should not
        // drop. If the trigger were ignored, 0.2 s at 3 a second would take the input from 1 to
        // about 0.4.
        Host.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 1f);
        Host.RunFor(0.2f);
        Assert.Equal(1f, pedal.input);
        Host.Input.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0f);

        // A pedal that cannot be pressed reads nothing, and a hidden one lets go.
        pedal.button.Interactable = false;
        Host.Step();
        Assert.Equal(0f, pedal.input);
        Assert.False(pedal.pressing);
        pedal.button.Interactable = true;
        pedal.OnPress(true);
        Host.RunFor(0.5f);
        // No frame runs between hiding the pedal and the checks: the release must happen as the
        // object is switched off, since a hidden pedal gets no more updates.
        pedal.GameObject.SetActive(false);
        Assert.Equal(0f, pedal.input);
        Assert.False(pedal.pressing);
    }

    [Fact]
    public void A_button_clicks_with_the_purchase_sound_only_when_it_can_be_pressed()
    {
        var canvas = UiFactory.Canvas("Shop");
        var buy = UiFactory.Button(canvas.Transform, "Buy", "BUY");
        buy.GameObject.AddComponent<C_ButtonSound>();
        Host.Step();
        var clip = rig.Settings.purchaseClip!;
        // Counts only sources playing the purchase clip, so other sounds in the rig do not disturb
        // the numbers.
        int Sounds() => EngineObject.FindObjectsOfType<AudioSource>().Count(s => s.Clip == clip && s.IsPlaying);
        buy.OnPointerDown(new PointerEventData());
        Assert.Equal(1, Sounds());
        var sound = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.Clip == clip);
        Assert.Equal(clip.Name, sound.Name);
        Assert.Equal(0f, sound.SpatialBlend);
        buy.Interactable = false;
        // The first click is still sounding, so the count stays at 1; a click from the disabled
        // button would make it 2.
        buy.OnPointerDown(new PointerEventData());
        Assert.Equal(1, Sounds());
        Host.RunFor(clip.Length + 0.1f);
        Assert.Equal(0, Sounds());
    }

    [Fact]
    public void Floating_points_show_the_number_rise_fade_and_go_after_their_life()
    {
        var canvas = UiFactory.Canvas("HUD");
        var holder = UiFactory.Panel(canvas.Transform, "Points", Color.Clear);
        var label = UiFactory.Label(holder.Transform, "Text", "");
        // Switched off while the component is added, so that lifeTime is set before the points are
        // first enabled.
        holder.GameObject.SetActive(false);
        var points = holder.GameObject.AddComponent<C_UIPoints>();
        points.lifeTime = 1f;
        holder.GameObject.SetActive(true);
        points.Display(250);
        Assert.Equal("250", label.Value);
        var start = holder.RectTransform.AnchoredPosition;
        // At 0.9 s of a 1 s life the label has risen more than 40 units and lost over half its
        // alpha but still exists; 0.15 s later the whole holder is gone.
        Host.RunFor(0.9f);
        Assert.True(holder.RectTransform.AnchoredPosition.Y > start.Y + 40f);
        Assert.True(label.Alpha < 0.5f);
        Assert.False(holder.IsDestroyed);
        Host.RunFor(0.15f);
        Assert.True(holder.IsDestroyed);
    }

    /// <summary>A finish-screen row: a label sliding in with a counting number under it.</summary>
    private (SC_ButtonSlideAnimation Slide, SC_CountAnimation Count, Text Number) Row(Transform parent, string name, float y, SlideFrom from, string value)
    {
        var row = UiFactory.Panel(parent, name);
        row.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(400f, 60f));
        var number = UiFactory.Label(row.Transform, "Number", value);
        var count = number.GameObject.AddComponent<SC_CountAnimation>();
        // The row is inactive before the slide is added, because actWhenEnabled and slideFrom must
        // be set before the first enabling. The caller sets any playWhenThisEnds and then switches
        // the row on.
        row.GameObject.SetActive(false);
        var slide = row.GameObject.AddComponent<SC_ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.actWhenEnabled = true;
        return (slide, count, number);
    }

    [Fact]
    public void Finish_labels_slide_in_one_after_another_and_count_up_in_real_time_with_the_game_paused()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Tag = "MainCamera";
        var canvas = UiFactory.Canvas("Finish");
        var score = Row(canvas.Transform, "Score", 100f, SlideFrom.Left, "4500");
        var bonus = Row(canvas.Transform, "Bonus", 0f, SlideFrom.Buttom, "1,262");
        bonus.Slide.playWhenThisEnds = score.Slide;
        // A time scale of 0 stops scaled time, so everything below passes only if the animations
        // run on unscaled time.
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;

        // GetNumber takes the target from the label's text and resets the label to 0, so it must
        // run before the row is shown. "1,262" is read as 1262, and the count later writes it back
        // without the comma.
        score.Count.GetNumber();
        bonus.Count.GetNumber();
        Assert.Equal("0", score.Number.Value);
        Assert.Equal(1262f, bonus.Count.originalValue);
        score.Slide.GameObject.SetActive(true);
        bonus.Slide.GameObject.SetActive(true);
        // Each row starts off screen along its own axis only: 3000 to the left with y kept at 100,
        // or 1500 down with x kept at 0.
        Assert.Equal(new Vector2(-3000f, 100f), score.Slide.getRect!.AnchoredPosition);
        Assert.Equal(new Vector2(0f, -1500f), bonus.Slide.getRect!.AnchoredPosition);

        // 3000 canvas units take 0.6 s at 5000 a second; the bonus row waits meanwhile.
        Host.RunUntil(() => score.Count.actNow, "the score row arrives and starts counting", 2f);
        Assert.InRange(Host.Engine.Time.UnscaledTime, 0.55f, 0.7f);
        Assert.Equal(new Vector2(0f, 100f), score.Slide.getRect.AnchoredPosition);
        Assert.Equal(new Vector2(0f, -1500f), bonus.Slide.getRect.AnchoredPosition);
        var counter = EngineObject.FindObjectsOfType<AudioSource>().Single(s => s.Clip == rig.Settings.countingPointsAudioClip);
        // The counting sound must be heard although the listener's volume is 0, and it loops
        // because the count outlasts any fixed clip length.
        Assert.True(counter.IgnoreListenerPause && counter.IgnoreListenerVolume && counter.Loop);

        float started = Host.Engine.Time.UnscaledTime;
        // The count lasts 1.5 s. After 1.4 s a steady count to 4500 stands at 4200, inside the
        // range; the next 0.1 s and one frame finish it.
        Host.RunFor(1.4f);
        Assert.InRange(float.Parse(score.Number.Value), 4000f, 4400f);
        Host.RunFor(0.1f + 1f / 60f);
        Assert.Equal("4500", score.Number.Value);
        Assert.True(score.Count.endedAnimation && score.Slide.endedAnimation);
        Assert.InRange(Host.Engine.Time.UnscaledTime - started, 1.49f, 1.55f);
        Assert.False(counter.IsPlaying);

        // The bonus row starts only now. At the same speed, 1500 units take 0.3 s, and 1.5 s of
        // counting follows, well within the 3 s allowed.
        Host.RunUntil(() => bonus.Count.endedAnimation, "the bonus row slides in and counts", 3f);
        Assert.Equal("1262", bonus.Number.Value);
        Assert.Equal(new Vector2(0f, 0f), bonus.Slide.getRect.AnchoredPosition);
    }

    [Fact]
    public void A_label_without_a_number_keeps_its_text_and_lets_the_next_one_come()
    {
        var canvas = UiFactory.Canvas("Finish");
        var title = Row(canvas.Transform, "Title", 100f, SlideFrom.Top, "LEVEL FAIL");
        var score = Row(canvas.Transform, "Score", 0f, SlideFrom.Right, "120");
        score.Slide.playWhenThisEnds = title.Slide;
        title.Count.GetNumber();
        score.Count.GetNumber();
        Assert.Equal("LEVEL FAIL", title.Number.Value);
        title.Slide.GameObject.SetActive(true);
        score.Slide.GameObject.SetActive(true);
        // With 0.6 s to slide and 1.5 s to count, the score leaves about 0.9 s of the limit for
        // the title, too little for a full count. The title must therefore end soon after it
        // arrives.
        Host.RunUntil(() => score.Count.endedAnimation, "the score after the title counts", 3f);
        Assert.Equal("LEVEL FAIL", title.Number.Value);
        Assert.Equal("120", score.Number.Value);
    }

    [Fact]
    public void A_label_waiting_for_one_that_never_ends_never_moves()
    {
        var canvas = UiFactory.Canvas("Finish");
        var first = Row(canvas.Transform, "First", 100f, SlideFrom.Left, "10");
        var second = Row(canvas.Transform, "Second", 0f, SlideFrom.Right, "20");
        second.Slide.playWhenThisEnds = first.Slide;
        second.Slide.GameObject.SetActive(true); // the first is never shown
        // 2 s is over three times what the 3000 unit slide needs, so a row still at its start is
        // really waiting.
        Host.RunFor(2f);
        Assert.Equal(new Vector2(3000f, 0f), second.Slide.getRect!.AnchoredPosition);
        Assert.False(second.Slide.endedAnimation);
    }
}
