using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The finish screen: "LEVEL COMPLETE" or "LEVEL FAIL" drops in, then the distance, the destruction,
/// the bonus and the score (the coins paid) slide in one after another, each counting up from zero;
/// then the buttons: NEXT LEVEL when the finish was reached, RESTART when not, SKIP LEVEL for a
/// video, and BACK TO TOWN. All of it stands in a column on the left: the camera circles the wreck
/// on the right (see <see cref="C_Camera.OrbitAside"/>), where the player can watch it.
/// </summary>
public static class CrashFinishUi
{
    /// <summary>Middle of the column from the screen's left edge, and its width, reference pixels.</summary>
    public const float ColumnX = 330f, ColumnWidth = 560f;

    /// <summary>The column's right edge as a share of the reference screen's width: the wreck is framed beyond it.</summary>
    public const float ColumnRight = (ColumnX + ColumnWidth / 2f) / 1280f;

    public sealed record Parts(GameObject Root, Text Title, Button Next, Button Restart, Button Skip, Button Exit,
        IReadOnlyList<SC_ButtonSlideAnimation> Rows, IReadOnlyList<SC_CountAnimation> Counts);

    public static Parts Build(CrashUiKit kit, Transform canvas, C_GameManager game)
    {
        var root = CrashUiKit.Group(canvas, "Finish Menu");
        root.Stretch();
        var r = root.Transform;
        // A light dim only: the wreck shows through beside the column.
        var dim = UiFactory.Panel(r, "Dim", new Color(0f, 0f, 0f, 0.15f));
        dim.RectTransform.Stretch();
        var rows = new List<SC_ButtonSlideAnimation>();
        var counts = new List<SC_CountAnimation>();

        // Placed from the screen's left edge by their middles.
        Vector2 left = new(0f, 0.5f), middle = new(0.5f, 0.5f);
        var titleRow = kit.Box(r, "Title Row", new Color(0.06f, 0.07f, 0.11f, 0.92f), left, new(ColumnX, 230f), new(ColumnWidth, 96f), middle, 20f);
        var title = CrashUiKit.Label(titleRow.Transform, "Title", C_GameManager.LevelFail, 56f, TextAnchor.MiddleCenter, CrashUiKit.Buy, bold: true);
        title.RectTransform.Stretch();
        game.GameCompleteUpdation = title;
        rows.Add(Slide(titleRow.GameObject, SlideFrom.Top, null));

        (string Caption, List<Text> Into, string Unit, Color Colour)[] lines =
        [
            ("DISTANCE", game.distanceText, "M", Color.White),
            ("DESTRUCTION", game.destructionText, "", CrashUiKit.Buy),
            ("BONUS", game.bonusText, "", CrashUiKit.Gold),
            ("SCORE", game.scoreText, "", CrashUiKit.Go),
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            var (caption, into, unit, colour) = lines[i];
            bool last = i == lines.Length - 1;
            var row = kit.Box(r, caption + " Row", CrashUiKit.Panel, left, new(ColumnX, 130f - i * 74f), new(ColumnWidth - 20f, last ? 70f : 62f), middle, 14f);
            CrashUiKit.Label(row.Transform, "Caption", caption, last ? 30f : 26f, TextAnchor.MiddleLeft, UiPalette.Muted, bold: true)
                .RectTransform.Set(Vector2.Zero, new(0.5f, 1f), new(0.5f, 0.5f), new(24f, 0f), new(-24f, 0f));
            var number = CrashUiKit.Label(row.Transform, "Number", "0", last ? 40f : 32f, TextAnchor.MiddleRight, colour, bold: true);
            number.RectTransform.Set(new(0.45f, 0f), Vector2.One, new(0.5f, 0.5f), new(unit.Length > 0 ? -40f : -18f, 0f), new(unit.Length > 0 ? -58f : -36f, 0f));
            into.Add(number);
            counts.Add(number.GameObject.AddComponent<SC_CountAnimation>());
            if (unit.Length > 0)
                CrashUiKit.Label(row.Transform, "Unit", unit, 26f, TextAnchor.MiddleLeft, colour, bold: true).RectTransform.Place(new(1f, 0.5f), new(-48f, 0f), new(40f, 40f), new(0f, 0.5f));
            if (last) kit.Coin(row.Transform, new(0f, 0.5f), new(150f, 0f), 30f);
            rows.Add(Slide(row.GameObject, (i & 1) == 0 ? SlideFrom.Left : SlideFrom.Right, rows[^1]));
        }

        var buttons = CrashUiKit.Group(r, "Buttons");
        buttons.Place(left, new(ColumnX, -225f), new(ColumnWidth, 160f), middle);
        var b = buttons.Transform;
        // NEXT LEVEL (or RESTART) and SKIP LEVEL side by side, BACK TO TOWN under them.
        var next = kit.Button(b, "Next Level", "NEXT LEVEL", CrashUiKit.Go, new(0.5f, 0.5f), new(-134f, 38f), new(272f, 76f), null, 30f);
        // The finish was reached: the next layout is earned, no video asked.
        next.OnClick.AddListener(game.SkipButton);
        var restart = kit.Button(b, "Restart", "RESTART", CrashUiKit.Buy, new(0.5f, 0.5f), new(-134f, 38f), new(272f, 76f), null, 30f);
        restart.OnClick.AddListener(game.Restart);
        var skip = kit.Button(b, "Skip Level", "SKIP LEVEL", new Color(0.85f, 0.3f, 0.25f), new(0.5f, 0.5f), new(144f, 38f), new(252f, 76f), null, 26f);
        skip.OnClick.AddListener(game.Skip);
        var exit = kit.Button(b, "Exit", "BACK TO TOWN", CrashUiKit.Quiet, new(0.5f, 0.5f), new(0f, -42f), new(260f, 56f), null, 22f);
        exit.OnClick.AddListener(game.Exit);
        game.nextSceneButton = next;
        game.restartSceneButton = restart;
        rows.Add(Slide(buttons.GameObject, SlideFrom.Buttom, rows[^1]));
        return new Parts(root.GameObject, title, next, restart, skip, exit, rows, counts);
    }

    private static SC_ButtonSlideAnimation Slide(GameObject row, SlideFrom from, SC_ButtonSlideAnimation? after)
    {
        var slide = row.AddComponent<SC_ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.actWhenEnabled = true;
        slide.playWhenThisEnds = after;
        return slide;
    }
}
