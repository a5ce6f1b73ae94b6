using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>The boxes of the screen that a rival's name or marker must not show through.</summary>
public sealed partial class RaceUI
{
    /// <summary>The race screen's own boxes (standings, lap and clocks, drift, pause), set when it is built.</summary>
    public readonly List<RectTransform> ownBoxes = new();

    /// <summary>The driving screen's boxes under which the race's are laid (balance, health, minimap, the right column's buttons).</summary>
    private readonly List<RectTransform> drivingBoxes = new();
    private bool drivingBoxesFound;

    /// <summary>
    /// Where the boxes shown this frame stand on the screen, worked out once a frame: every rival's
    /// name and marker asks, and each box's place is a walk up its hierarchy.
    /// </summary>
    private readonly List<UiRect> shownBoxes = new();
    private int shownBoxesFrame = -1;

    /// <summary>
    /// Whether a point of the screen (pixels from the bottom left) lies under one of the HUD's boxes
    /// shown now: a name or a marker there would be drawn through the box's see-through backing,
    /// over its words.
    /// </summary>
    public bool Covers(Vector2 screen)
    {
        var boxes = ShownBoxes();
        for (int i = 0; i < boxes.Count; i++)
            if (boxes[i].Contains(screen)) return true;
        return false;
    }

    /// <summary>Whether a rectangle of the screen (pixels from the bottom left) reaches under one of the HUD's boxes shown now.</summary>
    public bool Covers(UiRect screen)
    {
        var boxes = ShownBoxes();
        for (int i = 0; i < boxes.Count; i++)
        {
            var r = boxes[i];
            if (r.X < screen.XMax && screen.X < r.XMax && r.Y < screen.YMax && screen.Y < r.YMax) return true;
        }
        return false;
    }

    private List<UiRect> ShownBoxes()
    {
        int frame = Time.FrameCount;
        if (frame == shownBoxesFrame) return shownBoxes;
        shownBoxesFrame = frame;
        if (!drivingBoxesFound) FindDrivingBoxes();
        shownBoxes.Clear();
        AddShown(ownBoxes);
        AddShown(drivingBoxes);
        return shownBoxes;
    }

    private void AddShown(List<RectTransform> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b != null && b.GameObject.ActiveInHierarchy) shownBoxes.Add(b.ScreenRect);
        }
    }

    private void FindDrivingBoxes()
    {
        drivingBoxesFound = true;
        drivingBoxes.Clear();
        var ui = TorqueTown.World.UIManager.instance;
        Add(ui?.navigationHud);
        Add(TorqueTown.World.GameManager.instance?.Coins);
        Add(TorqueTown.Damage.DamageManager.instance?.health?.Transform.Parent?.GameObject);
        Add(ui?.exitMission?.GameObject);
        Add(ui?.GarageButton);
        if (ui?.controls is { } controls)
            foreach (var button in controls.GetComponentsInChildren<Button>(true))
                if (button.GameObject.Name is "Respawn" or "SwitchCamera") Add(button.GameObject);
    }

    private void Add(GameObject? box)
    {
        if (box?.GetComponent<RectTransform>() is { } r) drivingBoxes.Add(r);
    }

    /// <summary>A new scene's driving screen is looked up again.</summary>
    private void ForgetDrivingBoxes()
    {
        drivingBoxesFound = false;
        shownBoxesFrame = -1;
    }
}
