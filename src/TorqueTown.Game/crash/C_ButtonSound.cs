using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>Plays the crash settings' purchase click when a pointer goes down on its button and the button can be pressed.</summary>
public sealed class C_ButtonSound : Behaviour
{
    public Button? button;
    private Action? pressed;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        pressed = OnPointerDown;
    }

    protected override void OnEnable()
    {
        if (button is not null && pressed is not null) button.PointerDown.AddListener(pressed);
    }

    protected override void OnDisable()
    {
        if (button is not null && pressed is not null) button.PointerDown.RemoveListener(pressed);
    }

    private void OnPointerDown()
    {
        if (button is null || !button.IsInteractable()) return;
        var clip = C_Settings.Instance?.purchaseClip;
        if (clip is null) return;
        C_AudioSource.NewAudioSource(null, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }
}
