/*
 * Drives sliders, toggles, dropdowns, scroll lists and labels as a user would and checks both
 * their state and what their listeners hear. Each test builds a UiFixture, makes controls under
 * its root with UiFactory, and sends pointer input through Down, MoveTo, Up and Click. Positions
 * are worked out by hand on a 1280 by 720 canvas with y pointing up. Host.Step runs frames where
 * layout or input has to settle before a value is read.
 */
using System.Numerics;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Engine.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void Dragging_a_slider_sets_its_value_in_steps_and_moves_the_fill()
    {
        using var ui = new UiFixture();
        var s = UiFactory.Slider(ui.Root, "Volume", 0f, 10f, 0f);
        // The pivot at the left edge puts the track from x = 100 to x = 500, so 40 units of travel
        // are worth 1.
        s.RectTransform.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(400f, 30f), new Vector2(0f, 0.5f));
        s.WholeNumbers = true;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        ui.Down(new Vector2(200f, 100f));           // a quarter of the way
        Assert.Equal(2f, s.Value);                  // 2.5 rounds to even
        // 300 of 400 units is 7.5, which rounds to the even 8.
        ui.MoveTo(new Vector2(400f, 100f));
        ui.MoveTo(new Vector2(900f, 100f));         // past the end
        ui.Up();
        Assert.Equal(10f, s.Value);
        // One call for each change of value; releasing the pointer adds none.
        Assert.Equal([2f, 8f, 10f], changes);
        Assert.Equal(new Vector2(1f, 1f), s.FillRect!.AnchorMax);
        // Skips the listeners but still moves the fill, whose right anchor follows the value: 5 of
        // 10 is 0.5.
        s.SetValueWithoutNotify(5f);
        Assert.Equal(3, changes.Count);
        Assert.Equal(0.5f, s.FillRect.AnchorMax.X);
        // NaN is ignored and the old value stays.
        s.Value = float.NaN;
        Assert.Equal(5f, s.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark()
    {
        using var ui = new UiFixture();
        var t = UiFactory.Toggle(ui.Root, "Auto", "Auto accelerate");
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 50f));
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        ui.Host.Step();
        Assert.False(t.Graphic!.Enabled);
        ui.Click(t.RectTransform);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic.Enabled);
        // The check mark must follow the silent setter too, while the list of heard changes stays
        // at one.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
        Assert.False(t.Graphic.Enabled);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off()
    {
        using var ui = new UiFixture();
        var group = ui.Canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(ui.Root, "Mph", "MPH", true);
        var b = UiFactory.Toggle(ui.Root, "Kph", "KPH");
        // Registering ties the toggles together; a starts on and b off, so the group begins with
        // one active.
        group.Register(a);
        group.Register(b);
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false;  // the last one on stays on
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_takes_the_entry_clicked()
    {
        using var ui = new UiFixture();
        var d = UiFactory.Dropdown(ui.Root, "Quality", "Low", "Medium", "High");
        d.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 50f));
        // No entry has index -1, so a later 2 can only come from the listener.
        int chosen = -1;
        d.OnValueChanged.AddListener(i => chosen = i);
        ui.Host.Step();
        Assert.Equal("Low", d.CaptionText!.Value);
        ui.Click(d.RectTransform);
        Assert.True(d.IsExpanded);
        Assert.Equal(3, d.ItemButtons.Count);
        ui.Click(d.ItemButtons[2].RectTransform);
        Assert.Equal(2, chosen);
        Assert.Equal("High", d.CaptionText.Value);
        Assert.False(d.IsExpanded);
        ui.Host.Step();
        ui.Click(d.RectTransform);
        ui.Click(new Vector2(50f, 50f));            // outside: closes without a change
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        // With three entries, 99 is no valid index; Value stays at 2, the last one.
        d.Value = 99;
        Assert.Equal(2, d.Value);
    }

    [Fact]
    public void A_scroll_list_scrolls_by_wheel_and_drag_stops_at_its_ends_and_a_drag_does_not_click_a_row()
    {
        using var ui = new UiFixture();
        var list = UiFactory.ScrollList(ui.Root, "List");
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.Button(list.Content!.Transform, "Row " + i, "Row " + i);
            // Only the height counts here, since the layout group sets the width.
            row.RectTransform.SizeDelta = new Vector2(0f, 40f);
            row.OnClick.AddListener(() => clicks++);
        }
        ui.Host.Step();
        // Ten rows of 40, nine gaps of 8 and 16 of padding make 488; less the 200 in view, 288 can
        // scroll.
        float range = list.ScrollRange.Y;
        Assert.Equal(10 * 40f + 9 * 8f + 16f - 200f, range, 1e-3f);
        Assert.Equal(1f, list.VerticalNormalizedPosition);

        // The pointer must rest over the list for the wheel to reach it. Two notches down then
        // move the content up by 80, or 40 each.
        ui.Host.Input.SetMousePosition(new Vector2(640f, 360f));
        ui.Host.Input.AddMouseWheel(-2f);
        ui.Host.Step();
        Assert.Equal(80f, list.Content!.AnchoredPosition.Y, 1e-3f);

        ui.Down(new Vector2(640f, 300f));
        ui.MoveTo(new Vector2(640f, 340f));
        // 700 above the press on top of the 80 already scrolled is far past 288, so the content
        // must stop at the end of its range.
        ui.MoveTo(new Vector2(640f, 1000f));
        ui.Up();
        Assert.Equal(0, clicks);
        Assert.Equal(range, list.Content.AnchoredPosition.Y, 1e-3f);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(0f, list.VerticalNormalizedPosition, 1e-4f);

        list.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, list.Content.AnchoredPosition.Y);
        // The list's top edge is at 460; 8 of padding and half a row below it is the middle of the
        // first row.
        ui.Click(new Vector2(640f, 360f + 100f - 8f - 20f));   // the first row
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_text_set_from_characters_reads_back_the_same_words_until_set_again()
    {
        using var ui = new UiFixture();
        var t = UiFactory.Label(ui.Root, "Clock", "Current 00:00:00", 20f);
        // Sixteen characters is exactly the length of the text copied in.
        Span<char> chars = stackalloc char[16];
        "Current 01:15:50".CopyTo(chars);
        t.SetChars(chars);
        Assert.Equal("Current 01:15:50", t.Chars.ToString());
        // The caller's characters are copied: changing them afterwards changes nothing shown.
        chars[8] = '9';
        Assert.Equal("Current 01:15:50", t.Value);
        // Reading twice gives the same string object, so it is built once and kept until the text
        // changes.
        Assert.Same(t.Value, t.Value);
        // A new SetChars must drop the string kept from the reads above.
        t.SetChars("Current 01:15:51");
        Assert.Equal("Current 01:15:51", t.Value);
        t.Value = "Last --:--:--";
        Assert.Equal("Last --:--:--", t.Chars.ToString());
        t.SetChars("");
        Assert.Equal("", t.Value);
        t.SetChars("a much longer line than the buffer first held, so it grows");
        Assert.Equal("a much longer line than the buffer first held, so it grows", t.Value);
    }
}
