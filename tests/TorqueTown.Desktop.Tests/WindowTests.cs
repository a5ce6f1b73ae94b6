/*
 * Drives the desktop host through a real window and checks what comes out: pixels in screenshots,
 * clicks sent through the window system, and mixed sound. Each test takes an engine host and
 * desktop system from the shared fixture, builds its own scene, steps frames so that layout and
 * drawing take place, then samples the result. Where pixel positions matter, the window is first
 * brought to a known size, because the coordinates are worked out for it. Shots are read in two
 * ways: Pixel counts rows from the top, while PixelFromBottom takes the bottom-up coordinates that
 * cameras and UI rectangles report.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using Xunit;
using EColor = TorqueTown.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, since they resize,
/// click in and photograph the window of the same fixture.
/// </summary>
[Collection("Window")]
public sealed class WindowTests(WindowFixture fixture)
{
    private (EngineHost Host, DesktopSystem System) Start() => fixture.Begin();

    private ScreenImage Shoot(EngineHost host, DesktopSystem system, string name) => fixture.Shoot(host, system, name);

    /// <summary>
    /// Each of red, green and blue must lie within the tolerance on its own, and alpha is left out.
    /// The default 0.08 is about 20 steps of an 8-bit channel, enough for blending and rounding but
    /// far too little to take one test colour for another.
    /// </summary>
    private static bool Near(EColor a, EColor b, float tol = 0.08f) =>
        MathF.Abs(a.R - b.R) <= tol && MathF.Abs(a.G - b.G) <= tol && MathF.Abs(a.B - b.B) <= tol;

    private void ResizeTo(EngineHost host, int w, int h)
    {
        fixture.Window!.Resize(w, h);
        // The window system may apply the new size later than the request, so frames run until
        // raylib itself reports it. Sampling earlier would read a picture laid out for the old
        // size.
        host.RunUntil(() => Rl.GetScreenWidth() == w && Rl.GetScreenHeight() == h, $"the window takes the size {w}x{h}", 1f);
        // A few more frames let the canvases and the picture follow the new size before the caller
        // measures anything.
        host.Step(3);
    }

    [SkippableFact]
    public void Showcase_draws_a_lit_scene_with_x_to_the_right_and_saves_a_screenshot()
    {
        var (host, system) = Start();
        // The underscore is an ordinary local here, so the host is disposed when the test ends,
        // also when an assertion throws or the test is skipped.
        using var _ = host;
        ResizeTo(host, 1280, 720);
        var scene = ShowcaseScene.Build();
        host.Step(120);
        var shot = Shoot(host, system, "showcase");

        Assert.StartsWith(Path.Combine(host.DataFolder, "screenshots"), system.LastScreenshotPath);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // The 3D area (right of the panel, below the map view) is not one colour.
        var colours = new HashSet<(byte, byte, byte)>();
        // A step of 7 pixels gives 63 rows of 118 samples, about 7,400 reads in place of some
        // 360,000.
        for (int y = 260; y < 700; y += 7)
            for (int x = 440; x < 1260; x += 7)
            {
                var c = shot.Pixel(x, y);
                colours.Add((c.R8, c.G8, c.B8));
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours in the 3D area");

        // The marker at +X shows right of the screen centre, the one at -X left of it.
        var cam = scene.MainCamera;
        var right = cam.WorldToScreenPoint(scene.RightMarker.Transform.Position);
        var left = cam.WorldToScreenPoint(scene.LeftMarker.Transform.Position);
        // 640 is the middle of the 1280 wide window. Checking the projection before the pixels
        // tells a mirrored camera from markers that are drawn wrongly.
        Assert.True(right.X > 640 && left.X < 640, $"projection puts +X at {right.X} and -X at {left.X}");
        var red = shot.PixelFromBottom((int)right.X, (int)right.Y);
        var blue = shot.PixelFromBottom((int)left.X, (int)left.Y);
        // Lighting changes the marker's shade, so the test asks for a strong channel at least
        // twice its opposite instead of an exact colour.
        Assert.True(red.R > 0.5f && red.R > red.B * 2f, $"expected the red marker at {right}, saw {red}");
        Assert.True(blue.B > 0.5f && blue.B > blue.R * 2f, $"expected the blue marker at {left}, saw {blue}");

        // Objects drawn one by one could give the same picture, so batching is checked through the
        // counters and not through the shot.
        Assert.True(system.StaticBatchCount >= 1);
        Assert.True(system.DrawCalls < 40, $"{system.DrawCalls} draw calls for the showcase");
    }

    /// <summary>
    /// The first two sizes keep the 16:9 shape of the 1280x720 reference. 1000x720 does not: its
    /// width ratio is 0.78 and its height ratio 1, so the place must also hold where the two
    /// disagree.
    /// </summary>
    [SkippableTheory]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    [InlineData(1000, 720)]
    public void Ui_rectangle_keeps_its_colour_and_place_after_a_resize(int w, int h)
    {
        var (host, system) = Start();
        using var _ = host;
        var scene = ShowcaseScene.Build();
        // The resize comes after the scene is built, so the canvas has to follow a change instead
        // of starting out at the final size.
        ResizeTo(host, w, h);
        host.Step(5);
        var shot = Shoot(host, system, $"resized-{w}x{h}");
        // The rectangle belongs to the shot just taken, so it must be read before the window goes
        // back to 1280x720 and the layout changes again.
        var rect = scene.Marker.RectTransform.ScreenRect;
        // Going back before the assertions means that a failure below does not leave the window at
        // this test's size.
        ResizeTo(host, 1280, 720);

        // Anchored bottom-right, 20 units in, 120x60 units, scaled from the 1280x720 reference.
        float k = scene.Canvas.ScaleFactorFor(w, h);
        // At 1600x900 both ratios are 1.25. With k = 1.25 the marker starts at x = 1600 - 175 =
        // 1425 and y = 25, and measures 150 by 75 pixels.
        var expected = new UiRect(w - (20f + 120f) * k, 20f * k, 120f * k, 60f * k);
        Assert.Equal(expected.X, rect.X, 1f);
        Assert.Equal(expected.Y, rect.Y, 1f);
        Assert.Equal(expected.Width, rect.Width, 1f);
        var inside = shot.PixelFromBottom((int)rect.Center.X, (int)rect.Center.Y);
        Assert.True(Near(inside, ShowcaseScene.MarkerColor), $"marker centre shows {inside}");
        // Three pixels inside the corner and, below, six pixels outside the left edge leave room
        // for the one pixel of tolerance and for a blended border.
        var corner = shot.PixelFromBottom((int)(rect.X + 3), (int)(rect.Y + 3));
        Assert.True(Near(corner, ShowcaseScene.MarkerColor), $"marker corner shows {corner}");
        var outside = shot.PixelFromBottom((int)(rect.X - 6), (int)rect.Center.Y);
        Assert.False(Near(outside, ShowcaseScene.MarkerColor), "the marker is wider than its rectangle");
    }

    [SkippableFact]
    public void A_button_clicked_with_the_real_pointer_fires_its_binding_and_rebinding_replaces_it()
    {
        var (host, system) = Start();
        using var _ = host;
        var why = XTest.Unavailable();
        // Skip.If throws, so without pointer injection the test ends here as skipped and not as
        // failed.
        Skip.If(why is not null, why);
        ResizeTo(host, 1280, 720);
        var scene = ShowcaseScene.Build();
        host.Step(10);

        void Click(Button b)
        {
            var r = b.RectTransform.ScreenRect;
            var win = Rl.GetWindowPosition();
            // UI rectangles count y upwards from the window's bottom, while the X pointer counts
            // downwards from the top of the screen. With the window's top at 50 and its height
            // 720, a button centre at y = 100 becomes 50 + 720 - 100 = 670.
            XTest.Move((int)(win.X + r.Center.X), (int)(win.Y + Rl.GetScreenHeight() - r.Center.Y));
            // Move, press and release each get frames of their own, so the button can be seen as
            // held between the press and the release.
            host.Step(3);
            XTest.Button(true);
            host.Step(3);
            Assert.True(b.IsHeld, "the button should report held while the mouse button is down");
            XTest.Button(false);
            host.Step(3);
        }

        Click(scene.ClickButton);
        Assert.Equal(1, scene.Clicks);
        Assert.Equal("Clicked 1 time", scene.ClickLabel.Value);
        Assert.False(scene.ClickButton.IsHeld);

        int rebound = 0;
        // The scene's own counter is a listener too. After this it must stay at 1 while the new
        // listener counts the next click.
        scene.ClickButton.OnClick.RemoveAllListeners();
        scene.ClickButton.OnClick.AddListener(() => rebound++);
        Click(scene.ClickButton);
        Assert.Equal((1, 1), (scene.Clicks, rebound));

        scene.ClickButton.Interactable = false;
        Click2(scene.ClickButton);
        Assert.Equal(1, rebound);

        // The same click without the check on IsHeld, so that it can also be aimed at a button
        // that is not interactable.
        void Click2(Button b)
        {
            var r = b.RectTransform.ScreenRect;
            var win = Rl.GetWindowPosition();
            XTest.Move((int)(win.X + r.Center.X), (int)(win.Y + Rl.GetScreenHeight() - r.Center.Y));
            host.Step(2);
            XTest.Button(true);
            host.Step(2);
            XTest.Button(false);
            host.Step(2);
        }
    }

    [SkippableFact]
    public void Texts_wrap_at_spaces_to_their_width_and_a_label_set_from_characters_redraws_each_change()
    {
        var (host, system) = Start();
        using var _ = host;
        ResizeTo(host, 1280, 720);
        var canvas = UiFactory.Canvas("Texts");
        var back = UiFactory.Panel(canvas.Transform, "Back", EColor.Black);
        back.RectTransform.Stretch();
        var para = UiFactory.Label(canvas.Transform, "Paragraph", "one two three four five six seven eight nine ten", 30f, TextAnchor.UpperLeft, EColor.White);
        // Anchored to the top left corner, the paragraph covers x 40 to 300 and rows 40 to 340 of
        // the shot, which the ink scan further down relies on.
        para.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(260f, 300f), new Vector2(0f, 1f));
        var clock = UiFactory.Label(canvas.Transform, "Clock", "", 30f, TextAnchor.MiddleLeft, EColor.White);
        // Without wrapping, longer text grows to the right on one line, and that growth is what
        // Reach measures.
        clock.Wrap = false;
        clock.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(900f, 60f), new Vector2(0f, 0f));
        clock.SetChars("00:01");
        // The same words in both faces, which share one texture with the panels' white texels.
        var regular = UiFactory.Label(canvas.Transform, "Regular", "Lap Best Total", 40f, TextAnchor.MiddleLeft, EColor.White);
        regular.RectTransform.Place(new Vector2(0f, 1f), new Vector2(640f, -40f), new Vector2(600f, 60f), new Vector2(0f, 1f));
        var bold = UiFactory.Label(canvas.Transform, "Bold", "Lap Best Total", 40f, TextAnchor.MiddleLeft, EColor.White);
        bold.Bold = true;
        bold.RectTransform.Place(new Vector2(0f, 1f), new Vector2(640f, -120f), new Vector2(600f, 60f), new Vector2(0f, 1f));
        var swatch = UiFactory.Panel(canvas.Transform, "Swatch", new EColor(0.2f, 0.6f, 0.9f));
        swatch.RectTransform.Place(new Vector2(0f, 1f), new Vector2(640f, -200f), new Vector2(100f, 50f), new Vector2(0f, 1f));
        host.Step(3);
        var first = Shoot(host, system, "texts-short-clock");
        // One shared texture is demanded only when the faces came from a system font; otherwise
        // the check passes either way.
        Assert.True(fixture.Window!.Fonts.Shared || !fixture.Window.Fonts.FromSystem, "the two faces of the system font stand in separate textures");
        // Counts bright pixels in the 60 rows from the given top and the 600 columns from x = 640.
        // The regular label fills rows 40 to 100 and the bold one rows 120 to 180, so the two
        // counts compare the same words.
        int Ink(int top) => Enumerable.Range(top, 60).Sum(y => Enumerable.Range(640, 600).Count(x => first.Pixel(x, y).R > 0.5f));
        int thin = Ink(40), thick = Ink(120);
        Assert.True(thin > 300, $"the regular words left {thin} inked pixels");
        // Bold must leave at least 5% more ink, which fails if both labels use the same face, and
        // at most twice as much, which catches smeared or filled glyphs.
        Assert.InRange(thick, thin * 1.05, thin * 2.0);
        Assert.True(Near(first.Pixel(690, 225), new EColor(0.2f, 0.6f, 0.9f)), $"the plain panel shows {first.Pixel(690, 225)}");
        clock.SetChars("00:01 and then a good deal more");
        host.Step(3);
        var second = Shoot(host, system, "texts-long-clock");

        // Inked rows of the paragraph: the words run on over several lines, each within the width.
        int rows = 0, rightmost = 0;
        bool inLine = false;
        for (int y = 40; y < 340; y++)
        {
            bool ink = false;
            // The scan runs past the paragraph's right edge at 300 so that an overrun is seen, and
            // stops at 600, before the labels that start at 640.
            for (int x = 40; x < 600; x++)
                if (first.Pixel(x, y).R > 0.5f) { ink = true; rightmost = Math.Max(rightmost, x); }
            // A text line is counted at the first inked row after an empty one: rows empty, ink,
            // ink, empty, ink count as two lines.
            if (ink && !inLine) rows++;
            inLine = ink;
        }
        Assert.True(rows >= 3, $"the paragraph shows {rows} lines");
        Assert.True(rightmost < 40 + 260 + 4, $"the paragraph runs out to x {rightmost}, past its width");

        // The clock's ink reaches further once its characters say more.
        int Reach(ScreenImage shot)
        {
            int r = 0;
            // The clock sits 40 units above the bottom and is 60 high, which makes rows 620 to 679
            // counted from the top.
            for (int y = 720 - 100; y < 720 - 40; y++)
                for (int x = 40; x < 940; x++)
                    if (shot.Pixel(x, y).R > 0.5f) r = Math.Max(r, x);
            return r;
        }
        int shortReach = Reach(first), longReach = Reach(second);
        Assert.True(shortReach > 60, "the clock is not drawn");
        Assert.True(longReach > shortReach + 200, $"the longer clock reaches x {longReach}, the short one {shortReach}");
    }

    [SkippableFact]
    public void A_render_texture_shows_what_its_camera_sees()
    {
        var (host, system) = Start();
        using var _ = host;
        ResizeTo(host, 1280, 720);
        var rt = new RenderTexture(128, 128);
        var camGo = new GameObject("Texture Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EColor(0f, 0f, 1f);
        // Camera and cubes stand at x = 100, out of the main camera's view, so the red and green
        // in the window can only come through the UI image.
        camGo.Transform.Position = new Vector3(100f, 0f, -5f);
        // Unlit materials keep their plain colour, so the pixels can be compared with exact
        // values.
        var unlitRed = new Material("Red") { Color = new EColor(1f, 0f, 0f), Unlit = true };
        Primitives.CreateObject("Red Cube", Primitives.Cube(2f), unlitRed).Transform.Position = new Vector3(100f, 0f, 0f);
        // A small green cube to the right of the red one tells left from right, and the top from the bottom.
        var green = new Material("Green") { Color = new EColor(0f, 1f, 0f), Unlit = true };
        Primitives.CreateObject("Green Cube", Primitives.Cube(0.8f), green).Transform.Position = new Vector3(102f, 1.2f, 0f);

        // The main view shows the texture through a UI image.
        var main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = EColor.Black;
        var canvas = UiFactory.Canvas();
        var view = UiFactory.Panel(canvas.Transform, "View", EColor.White);
        view.Texture = rt;
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        host.Step(3);

        var pixels = system.ReadPixels(rt)!;
        // The pixels lie row by row, 128 to a row, with y upwards like WorldToScreenPoint. The
        // centre (64, 64) is index 64 * 128 + 64 = 8256.
        EColor At(int x, int y) => pixels[y * 128 + x];
        Assert.True(Near(At(64, 64), new EColor(1f, 0f, 0f)), $"centre {At(64, 64)}");
        Assert.True(Near(At(3, 3), new EColor(0f, 0f, 1f)), $"corner {At(3, 3)}");
        var g = cam.WorldToScreenPoint(new Vector3(102f, 1.2f, 0f));
        // The green cube must project above and to the right of the centre; only then does its
        // colour at that point rule out a mirrored or flipped texture.
        Assert.True(g.X > 64 && g.Y > 64);
        Assert.True(Near(At((int)g.X, (int)g.Y), new EColor(0f, 1f, 0f)), $"green cube at {g} shows {At((int)g.X, (int)g.Y)}");
        Assert.True(rt.RenderedFrames >= 3);

        var shot = Shoot(host, system, "render-texture");
        var r = view.RectTransform.ScreenRect;
        Assert.True(Near(shot.PixelFromBottom((int)r.Center.X, (int)r.Center.Y), new EColor(1f, 0f, 0f)));
        // The green cube appears up and to the right in the UI image as well (not mirrored).
        var gx = r.X + g.X / 128f * r.Width;
        // The texture point is scaled by its share of the 128 pixels: with the view 400 pixels
        // high, 96 would land 96 / 128 * 400 = 300 above its lower edge.
        var gy = r.Y + g.Y / 128f * r.Height;
        Assert.True(Near(shot.PixelFromBottom((int)gx, (int)gy), new EColor(0f, 1f, 0f)), $"UI image at ({gx}, {gy}) shows {shot.PixelFromBottom((int)gx, (int)gy)}");
    }

    [SkippableFact]
    public void Sound_flows_to_the_device_and_the_game_survives_without_clips()
    {
        var (host, system) = Start();
        using var _ = host;
        // ALSA's null device takes sound without any hardware, so the audio path can run on a
        // machine with no sound card.
        Assert.True(fixture.Window!.AudioReady, "the null ALSA device should open");
        Assert.True(system.AudioStreaming);
        var src = new GameObject("Beeper").AddComponent<AudioSource>();
        src.Clip = Synth.Beep(660f, 0.5f);
        src.Loop = true;
        src.Play();
        var silent = new GameObject("No clip").AddComponent<AudioSource>();
        // Playing without a clip must neither throw nor count as playing, which is asserted after
        // the frames have run.
        silent.Play();
        long before = system.AudioBlocksMixed;
        host.Step(30);
        Assert.True(system.AudioBlocksMixed > before, "no sound blocks were mixed");
        Assert.True(system.AudioPeak > 0.05f, $"peak {system.AudioPeak}");
        Assert.False(silent.IsPlaying);
        AudioListener.Volume = 0f;
        // The frames let the peak come from sound mixed after the volume went to 0 and not from
        // the loud blocks before it.
        host.Step(30);
        Assert.True(system.AudioPeak < 0.01f, $"listener volume 0 still peaks at {system.AudioPeak}");
        // Errors that mention a font are let through; any other logged error fails the test.
        Assert.DoesNotContain(host.Engine.Logger.Recent, e => e.Level == LogLevel.Error && !e.Text.Contains("font", StringComparison.OrdinalIgnoreCase));
    }
}
