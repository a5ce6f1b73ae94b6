using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>Hands the gas pedal's input to the crash car every frame.</summary>
public sealed class C_InputManager : Behaviour
{
    private static C_InputManager? instance;

    public C_UIController? gas;
    public float motorInput;

    /// <summary>The scene's input manager, looked up on first use (and again once the one held is gone).</summary>
    public static C_InputManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<C_InputManager>();
            return instance;
        }
    }

    protected override void Awake()
    {
        instance = this;
        // The pedal is on screen, so the crash mode plays with the on-screen controls.
        if (C_Settings.Instance is { } settings) settings.isMobileController = true;
    }

    protected override void Update() => motorInput = gas is not null ? gas.input : 0f;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
