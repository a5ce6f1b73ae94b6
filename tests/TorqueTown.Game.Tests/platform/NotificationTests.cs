/*
 * Exercises the alert cards of NotificationDisplay on a headless engine host: sliding in and out,
 * one card replacing another, and a request for an unknown template. Show hands back its card at
 * once, and host.RunFor then plays engine time forward so that the card's position and lifetime
 * can be read. The display takes its parent for cards from the holder field, which the first two
 * tests set before calling Show.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

public class NotificationTests
{
    [Fact]
    public void IconAlert_SlidesIntoView_StaysAMoment_ThenSlidesAwayAndGoes()
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var holder = new GameObject("DisplayAlert");
        holder.AddComponent<RectTransform>().Stretch();
        holder.Transform.SetParent(canvas.Transform, false);
        var display = holder.AddComponent<NotificationDisplay>();
        display.holder = holder.Transform;

        var card = display.Show(NotificationDisplay.IconAlert, "Big air!", "You flew 42 m")!;
        Assert.Same(holder.Transform, card.Transform.Parent);
        Assert.Equal("Big air!", card.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("You flew 42 m", card.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        var rt = card.GetComponent<RectTransform>()!;
        // Read before a frame has run, so this is the off-screen position; the card comes in by
        // its Y falling from here.
        float hiddenY = rt.AnchoredPosition.Y;

        host.RunFor(display.SlideSeconds + 0.5f);
        Assert.True(rt.AnchoredPosition.Y < hiddenY - 100f, "slid into view");
        Time.TimeScale = 0f; // a paused game still shows and clears its alerts
        host.RunFor(display.ShowSeconds + display.SlideSeconds + 0.5f);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void ANewAlert_SendsTheOneStillUpAway_SoItIsNeverHiddenUnderIt()
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var holder = new GameObject("DisplayAlert");
        holder.AddComponent<RectTransform>().Stretch();
        holder.Transform.SetParent(canvas.Transform, false);
        var display = holder.AddComponent<NotificationDisplay>();
        display.holder = holder.Transform;

        var first = display.Show(NotificationDisplay.IconAlert, "Title", "Air Time: 1.5")!;
        host.RunFor(2f);
        var second = display.Show(NotificationDisplay.IconAlert, "Title", "Jump Height: 2.5")!;
        // The newer card takes child index 0 although the older one is still under the same
        // holder.
        Assert.Same(second.Transform, holder.Transform.GetChild(0));
        host.RunFor(display.SlideSeconds);
        Assert.True(first.IsDestroyed, "the older card has gone");
        var rt = second.GetComponent<RectTransform>()!;
        Assert.InRange(rt.AnchoredPosition.Y, -40f, 0f);
        // The slide time has already run since the second Show, so this brings its age to
        // ShowSeconds - 0.2 s, just short of leaving.
        host.RunFor(display.ShowSeconds - display.SlideSeconds - 0.2f);
        Assert.False(second.IsDestroyed, "the newer card stays its whole time");
        Assert.InRange(rt.AnchoredPosition.Y, -40f, 0f);
    }

    [Fact]
    public void UnknownTemplate_IsLoggedAndShowsNothing()
    {
        using var host = new EngineHost();
        // No canvas or holder is set up here, as an unknown name must end in null and a logged
        // error.
        var display = new GameObject("DisplayAlert").AddComponent<NotificationDisplay>();
        Assert.Null(display.Show("Banner", "t", "x"));
        Assert.True(host.Engine.Logger.Contains("Banner", LogLevel.Error));
        Assert.Equal(0, display.Transform.ChildCount);
    }
}
