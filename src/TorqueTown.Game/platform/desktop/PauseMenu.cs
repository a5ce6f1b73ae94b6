using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// Escape, as on any desktop game: it closes the dialog on top when one is open (pressing its way
/// out), and otherwise opens the pause panel over the world. While the panel is open time and sound
/// stand still; resuming gives back the time scale and volume the game had (or asked for meanwhile).
/// The gamepad's Start button does the same. The buttons along the foot of the panel are walked
/// with the arrows and pressed with Enter.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    private GameObject panel = null!;
    private Button resume = null!, quit = null!;
    private readonly List<Button> footer = new();
    private Transform box = null!;
    private PanelKeys keys = null!;
    private float savedScale = 1f, savedVolume = 1f;
    private bool startWasDown;

    public GameObject Panel => panel;
    public Button ResumeButton => resume;
    public Button QuitButton => quit;
    public bool IsOpen => panel.ActiveSelf;

    /// <summary>Builds the panel on its own canvas, above the driving screen and its dialogs.</summary>
    public static PauseMenu Build(int sortingOrder = 40)
    {
        var canvas = UiFactory.Canvas("PauseCanvas", sortingOrder);
        var menu = canvas.GameObject.AddComponent<PauseMenu>();

        // The world stays in sight, dimmed; the backdrop also keeps clicks off the driving screen.
        var backdrop = UiFactory.Panel(canvas.Transform, "PausePanel", new Color(0.02f, 0.03f, 0.05f, 0.6f));
        backdrop.RectTransform.Stretch();
        menu.panel = backdrop.GameObject;

        var box = UiFactory.Panel(backdrop.Transform, "Box", UiPalette.Panel);
        box.Texture = UiShapes.Rounded(380, 235, 10); // half size: drawn twice as large
        box.RectTransform.Place(new(0.5f, 0.5f), Vector2.Zero, new(760f, 470f));
        var title = UiFactory.Label(box.Transform, "Title", "PAUSED", 56f, TextAnchor.MiddleCenter, UiPalette.Accent);
        title.Bold = true;
        title.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -16f), new(0f, 76f));
        var keysTitle = UiFactory.Label(box.Transform, "KeysTitle", "KEYS", 22f, TextAnchor.MiddleCenter, UiPalette.Muted);
        keysTitle.RectTransform.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -96f), new(0f, 30f));
        KeyHints.Grid(box.Transform, columns: 2, top: -132f, rowHeight: 46f, columnWidth: 330f);

        menu.box = box.Transform;
        menu.resume = UiFactory.Button(box.Transform, "Resume", "RESUME", UiPalette.Good, FooterFont);
        menu.quit = UiFactory.Button(box.Transform, "Quit", "QUIT TO DESKTOP", UiPalette.Bad, FooterFont);
        menu.footer.Add(menu.resume);
        menu.footer.Add(menu.quit);
        menu.resume.OnClick.AddListener(menu.Resume);
        menu.quit.OnClick.AddListener(menu.QuitToDesktop);
        var dialog = EscapeDialog.On(backdrop.GameObject, menu.resume);
        dialog.PausesGame = true;
        menu.keys = PanelKeys.On(backdrop.GameObject, [], row: true);
        menu.LayOutFooter();
        backdrop.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>The foot's words: "QUIT TO DESKTOP" fits on one line of a third of the box.</summary>
    private const float FooterFont = 24f;

    /// <summary>Adds a button to the foot of the panel, before the way out to the desktop.</summary>
    public Button AddButton(string name, string label, Color color)
    {
        var b = UiFactory.Button(box, name, label, color, FooterFont);
        footer.Insert(footer.Count - 1, b);
        LayOutFooter();
        return b;
    }

    /// <summary>The foot's buttons side by side, as wide as the box allows, in the order the keys walk them.</summary>
    private void LayOutFooter()
    {
        const float boxWidth = 760f, margin = 30f, gap = 20f;
        float width = MathF.Min(300f, (boxWidth - 2f * margin - (footer.Count - 1) * gap) / footer.Count);
        float left = -(footer.Count * width + (footer.Count - 1) * gap) / 2f + width / 2f;
        for (int i = 0; i < footer.Count; i++)
            footer[i].RectTransform.Place(new(0.5f, 0f), new(left + i * (width + gap), 30f), new(width, 72f), new(0.5f, 0f));
        keys.controls = footer.ToArray();
    }

    protected override void Update()
    {
        var input = Engine.Engine.Current.Input;
        bool start = false;
        for (int p = 0; p < InputState.MaxGamepads; p++) start |= input.GetGamepadButton(p, GamepadButton.Start);
        bool pressed = input.GetKeyDown(KeyCode.Escape) || (start && !startWasDown);
        startWasDown = start;
        if (pressed) Escape();
    }

    /// <summary>What Escape does: close the dialog on top, or pause.</summary>
    public void Escape()
    {
        if (DialogStack.Current.Top is { } top)
        {
            top.Close();
            return;
        }
        Open();
    }

    /// <summary>Opens the pause panel (not while a loading screen covers the game).</summary>
    public void Open()
    {
        if (IsOpen || SceneLoader.Instance is { IsLoading: true }) return;
        savedScale = Time.TimeScale;
        savedVolume = AudioListener.Volume;
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel.SetActive(false);
        Time.TimeScale = savedScale;
        AudioListener.Volume = savedVolume;
    }

    public void QuitToDesktop()
    {
        Resume();
        Application.Quit();
    }

    protected override void LateUpdate()
    {
        if (!IsOpen) return;
        // Something that ran on real time (a slow-motion's end) may have set the time scale or the
        // volume: that is what the game wants after the pause, and the pause holds until then.
        if (Time.TimeScale != 0f) { savedScale = Time.TimeScale; Time.TimeScale = 0f; }
        if (AudioListener.Volume != 0f) { savedVolume = AudioListener.Volume; AudioListener.Volume = 0f; }
    }

    protected override void OnDisable()
    {
        // Leaving the scene with the panel open must not leave the next one frozen and silent.
        if (!IsOpen) return;
        Time.TimeScale = savedScale;
        AudioListener.Volume = savedVolume;
    }
}
