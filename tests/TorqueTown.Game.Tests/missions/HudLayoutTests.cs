/*
 * Checks the driving screen by its numbers: button rectangles, colours, marker positions and
 * canvas sorting orders. The button tests load the whole world through MissionWorld and wait for
 * the garage button before they collect anything. The tests of icon positions need no world: they
 * build a bare EngineHost with a camera tagged MainCamera, track a Beacon object through
 * WorldMarkers, and step the host before they read the marker. Limits are written for a screen
 * 1280 wide and 720 high, with Y growing upwards.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>The driving screen as a player sees it: buttons that neither cover each other nor vanish into a bright sky.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// A button with no CanvasGroup above it stays in, because null does not match the Alpha
    /// pattern; only a group under 0.5 drops it.
    /// </summary>
    private static IEnumerable<Button> DrivingButtons() =>
        EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy
            // The pedals fade in only when reached for, and the dialogs are checked on their own.
            && b.GetComponentInParent<CanvasGroup>() is not { Alpha: < 0.5f }
            && !b.GameObject.Name.StartsWith("Banner ", StringComparison.Ordinal));

    /// <summary>
    /// Relative luminance from 0 for black to 1 for white: each sRGB channel is made linear first,
    /// then weighted by how bright it looks.
    /// </summary>
    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }

    /// <summary>Contrast of white text on a button's background laid over a white sky.</summary>
    private static float ContrastOverWhite(Color background)
    {
        // Blends the background with white by its alpha, then takes the contrast ratio, where 1.05
        // is white's luminance plus 0.05. Black at alpha 0.5 is seen as grey 0.5, luminance about
        // 0.214, so the ratio is 1.05 / 0.264, about 4. At alpha 0 it is 1, white on white.
        float a = background.A;
        var seen = new Color(background.R * a + (1f - a), background.G * a + (1f - a), background.B * a + (1f - a));
        return 1.05f / (Luminance(seen) + 0.05f);
    }

    [Fact]
    public void Buttons_of_the_driving_screen_keep_apart_and_read_over_a_white_sky_in_free_driving_and_in_a_mission()
    {
        using var w = new MissionWorld();
        w.Host.RunUntil(() => w.Ui.GarageButton!.ActiveInHierarchy, "the garage button comes up on the driving screen", 20f);
        void Check(string screen)
        {
            var buttons = DrivingButtons().ToList();
            // Without this an empty list would pass both loops below with nothing checked.
            Assert.Contains(buttons, b => b.GameObject.Name == "Respawn");
            for (int i = 0; i < buttons.Count; i++)
            {
                var r = buttons[i].RectTransform.CanvasRect;
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    var o = buttons[j].RectTransform.CanvasRect;
                    // Strict comparisons let buttons touch: one ending at X 100 and the next
                    // starting at 100 do not overlap.
                    bool overlaps = r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax;
                    Assert.False(overlaps, $"{screen}: {buttons[i].GameObject.Name} {r} and {buttons[j].GameObject.Name} {o} overlap");
                }
                // Only buttons with a target graphic and a nearly white label are measured; darker
                // labels are not at risk over white.
                if (buttons[i].TargetGraphic is { } g && buttons[i].GetComponentInChildren<Text>() is { Color: { R: > 0.9f, G: > 0.9f, B: > 0.9f } })
                    Assert.True(ContrastOverWhite(g.Color) >= 2f, $"{screen}: the white label of {buttons[i].GameObject.Name} on {g.Color} is lost over a bright sky");
            }
        }
        Check("free driving");
        // Start returns once the mission's clock runs, so the second check sees the mission's own
        // buttons.
        w.Start(w.AllLevels.First(l => l.mode == Level.modes.Trial));
        Check("a time trial");
    }

    [Fact]
    public void An_icon_above_the_picture_hangs_under_the_top_row_not_over_the_balance_and_health()
    {
        using var host = new EngineHost();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        var markers = TorqueTown.Platform.WorldMarkers.Build();
        // 20 m ahead and high over the camera's view, as a beacon just ahead of the car is.
        var place = new GameObject("Beacon");
        place.Transform.Position = new System.Numerics.Vector3(0f, 30f, 20f);
        var marker = markers.Track(place.Transform, Color.Blue);
        host.Step(2);
        Assert.True(marker.Shown, "the icon of the place ahead shows");
        // At.Y is taken as the icon's lower edge, so its size is added to get the top, which may
        // reach 720 - 88 = 632 at most.
        float top = marker.At.Y + TorqueTown.Platform.WorldMarkers.IconSize;
        Assert.True(top <= 720f - 88f, $"the icon's top is {720f - top:0} units under the screen's top, in the row of the balance and health (80)");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void An_icon_at_the_side_of_the_view_keeps_its_icon_and_distance_on_the_screen(float side)
    {
        using var host = new EngineHost();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = eye.AddComponent<Camera>();
        var markers = TorqueTown.Platform.WorldMarkers.Build();
        var place = new GameObject("Beacon");
        var marker = markers.Track(place.Transform, Color.Blue);
        host.Step(1);
        // Sideways until the point over the place is a few pixels inside the screen's edge.
        var spot = new System.Numerics.Vector3(0f, 0f, 60f);
        // Moves out in half-metre steps at 60 m ahead, testing the point 12 m above the place,
        // until it is within 5 pixels of the chosen edge.
        for (float x = 0f; x < 200f; x += 0.5f)
        {
            spot.X = side * x;
            var s = cam.WorldToScreenPoint(spot + new System.Numerics.Vector3(0f, 12f, 0f));
            if (side > 0 ? s.X > 1275f : s.X < 5f) break;
        }
        place.Transform.Position = spot;
        host.Step(2);
        Assert.True(marker.Shown, "the icon of the place at the side shows");
        // At.X is the marker's middle, so a width of 86 fits on the screen only between 43 and
        // 1237.
        float half = 86f / 2f;
        Assert.InRange(marker.At.X, half, 1280f - half);
    }

    [Fact]
    public void The_floating_icons_are_drawn_under_every_button_of_the_driving_screen()
    {
        using var w = new MissionWorld();
        w.Host.RunUntil(() => w.Ui.GarageButton!.ActiveInHierarchy, "the garage button comes up on the driving screen", 20f);
        var icons = EngineObject.FindObjectOfType<TorqueTown.Platform.WorldMarkers>()!.GetComponent<Canvas>()!;
        // Unlike DrivingButtons this keeps faded pedals and banners, since they too must lie above
        // the icons.
        var buttons = EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Contains(buttons, b => b.GameObject.Name == "Respawn");
        foreach (var b in buttons)
        {
            var canvas = b.GetComponentInParent<Canvas>()!;
            // Equal orders fail as well, because they would not settle which canvas is drawn on
            // top.
            Assert.True(canvas.SortingOrder > icons.SortingOrder, $"{b.GameObject.Name} on \"{canvas.GameObject.Name}\" ({canvas.SortingOrder}) is drawn under the floating icons ({icons.SortingOrder})");
        }
    }
}
