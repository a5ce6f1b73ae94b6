namespace TorqueTown.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. Volume and Pause apply to every source.</summary>
public sealed class AudioListener : Behaviour
{
    public static float Volume
    {
        get => AudioWorld.Of(Engine.Current).Volume;
        set => AudioWorld.Of(Engine.Current).Volume = value;
    }

    public static bool Pause
    {
        get => AudioWorld.Of(Engine.Current).Paused;
        set => AudioWorld.Of(Engine.Current).Paused = value;
    }

    protected internal override void OnEnable() => AudioWorld.Of(GameObject.Engine).Listeners.Add(this);
    protected internal override void OnDisable() => AudioWorld.Of(GameObject.Engine).Listeners.Remove(this);
}
