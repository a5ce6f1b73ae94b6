/*
 * Checks where UI rectangles end up and what is drawn from them. Each test builds a UiFixture with
 * a 1280 by 720 canvas, places panels or lists under its root and compares CanvasRect or
 * ScreenRect with positions worked out by hand, y pointing up. Rectangles set through anchors are
 * read back straight away, while layout group results are read after Host.Step. The draw list is
 * built by a direct call to UiWorld, which fills a list the test supplies.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using Xunit;

namespace TorqueTown.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchor point plus the
    /// position. In the second case the top-left anchor is (0, 720), so the pivot is at (20, 700)
    /// and the bottom edge at 700 - 600 = 100. In the fourth the anchors span the canvas, so a
    /// delta of -40 leaves 1240 by 680 with a margin of 20.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rectangle in canvas units (y up)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new UiRect(590f, 335f, 100f, 50f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -20f), new(400f, 600f), new UiRect(20f, 100f, 400f, 600f) },
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(120f, 60f), new UiRect(1140f, 20f, 120f, 60f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), new UiRect(20f, 20f, 1240f, 680f) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 10f), new(0f, 80f), new UiRect(0f, 10f, 1280f, 80f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var ui = new UiFixture();
        var img = UiFactory.Panel(ui.Root, "Box");
        img.RectTransform.Set(aMin, aMax, pivot, pos, size);
        var r = img.RectTransform.CanvasRect;
        Assert.Equal(expected.X, r.X, 1e-3f);
        Assert.Equal(expected.Y, r.Y, 1e-3f);
        Assert.Equal(expected.Width, r.Width, 1e-3f);
        Assert.Equal(expected.Height, r.Height, 1e-3f);
    }

    /// <summary>
    /// The scale is the square root of (width / 1280) times (height / 720): 1920 by 1080 gives 1.5,
    /// and 2560 by 720 gives the root of 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    // 2560x720: twice as wide, same height; the blend of both is the geometric mean.
    [InlineData(2560, 720, 1.41421f)]
    public void The_canvas_scales_with_the_screen(int w, int h, float scale)
    {
        using var ui = new UiFixture();
        RenderWorld.Of(ui.Host.Engine).SetScreenSize(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 1e-4f);
        var marker = UiFactory.Panel(ui.Root, "Marker");
        // Without a pivot argument, Place uses the anchor as pivot, so the lower right corner sits
        // 20 units in. At a scale of 1.5 its right edge is at 1920 - 30 = 1890 pixels.
        marker.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(120f, 60f));
        var r = marker.RectTransform.ScreenRect;
        Assert.Equal(w - 20f * scale, r.XMax, 1e-2f);
        Assert.Equal(20f * scale, r.Y, 1e-2f);
        Assert.Equal(120f * scale, r.Width, 1e-2f);
    }

    [Fact]
    public void Children_follow_their_parent_and_scale_about_the_pivot()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Panel(ui.Root, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var child = UiFactory.Panel(panel.Transform, "Child");
        // These anchors take the left half of the parent at full height; with no size delta that
        // is 100 by 100 from the panel's corner at (540, 310).
        child.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Assert.Equal(new UiRect(540f, 310f, 100f, 100f), child.RectTransform.CanvasRect);
        // Halving shrinks the panel towards its pivot at (640, 360). The child keeps its anchors
        // and comes out at half size on both axes.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(590f, 335f, 100f, 50f), panel.RectTransform.CanvasRect);
        Assert.Equal(new UiRect(590f, 335f, 50f, 50f), child.RectTransform.CanvasRect);
    }

    [Fact]
    public void A_layout_group_stacks_rows_from_the_top_and_grows_to_fit()
    {
        using var ui = new UiFixture();
        var list = UiFactory.ScrollList(ui.Root, "List");
        list.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        for (int i = 0; i < 5; i++) UiFactory.Button(list.Content!.Transform, "Row " + i, "Row").RectTransform.SizeDelta = new Vector2(0f, 40f);
        // Rows are stacked and the content resized during a frame, so the rectangles below are
        // read after one.
        ui.Host.Step();
        var rows = list.Content!.GetComponentsInChildren<Button>();
        var view = list.RectTransform.CanvasRect;
        // Padding of 8 separates the first row from the top edge, and a gap of 8 separates it from
        // the second.
        Assert.Equal(view.YMax - 8f, rows[0].RectTransform.CanvasRect.YMax, 1e-3f);
        Assert.Equal(rows[0].RectTransform.CanvasRect.Y - 8f, rows[1].RectTransform.CanvasRect.YMax, 1e-3f);
        // 200 of rows, 32 of gaps and 16 of padding make 248, more than the 200 in view.
        Assert.Equal(5 * 40f + 4 * 8f + 16f, list.Content.Size.Y, 1e-3f);
        // The rows asked for no width; the group stretches them to 300 less 8 on each side.
        Assert.Equal(view.Width - 16f, rows[0].RectTransform.CanvasRect.Width, 1e-3f);
    }

    [Fact]
    public void Draw_list_carries_group_alpha_masks_and_skips_hidden_objects()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.Panel(ui.Root, "Panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask>();
        var inner = UiFactory.Label(panel.Transform, "Label", "hi");
        var hidden = UiFactory.Panel(ui.Root, "Hidden");
        hidden.GameObject.SetActive(false);
        var items = new List<UiDrawItem>();
        UiWorld.Of(ui.Host.Engine).BuildDrawList(ui.Canvas, items);
        // A parent comes before its child, and the inactive panel is left out.
        Assert.Equal(["Panel", "Label"], items.Select(i => i.Graphic.Name));
        Assert.All(items, i => Assert.Equal(0.5f, i.Alpha));
        // A mask clips what is inside it and not its own graphic, so the panel has no clip and the
        // label gets the panel's rectangle.
        Assert.Null(items[0].Clip);
        Assert.Equal(panel.RectTransform.CanvasRect, items[1].Clip);
        Assert.False(items[1].Hittable, "labels let the pointer through");
    }

    [Fact]
    public void Fill_amount_is_kept_in_range_and_texts_are_never_null()
    {
        using var ui = new UiFixture();
        var img = UiFactory.Panel(ui.Root, "Bar");
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        // NaN is ignored, so the 1 from the clamped 1.7 remains.
        img.FillAmount = float.NaN;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -2f;
        Assert.Equal(0f, img.FillAmount);
        var t = UiFactory.Label(ui.Root, "T", "x");
        // Null is stored as an empty string, so readers need no null check.
        t.Value = null!;
        Assert.Equal("", t.Value);
    }
}
