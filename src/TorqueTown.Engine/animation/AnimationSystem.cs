using System.Runtime.CompilerServices;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// Runs the rigs of an engine: after the frame's updates every animator takes its pose and its IK
/// (so the late updates see the posed bones), and after the late updates every skin follows its
/// bones.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private static readonly ConditionalWeakTable<Engine, AnimationSystem> systems = new();
    private readonly List<Animator> animators = new();
    private readonly List<RigidSkin> skins = new();

    public static AnimationSystem Of(Engine engine) => systems.GetValue(engine, static e =>
    {
        var s = new AnimationSystem();
        e.AddSystem(s);
        return s;
    });

    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    internal void Add(RigidSkin s)
    {
        if (!skins.Contains(s)) skins.Add(s);
    }

    internal void Remove(RigidSkin s) => skins.Remove(s);

    void IEngineSystem.AfterUpdate()
    {
        for (int i = 0; i < animators.Count; i++) animators[i].Evaluate();
    }

    void IEngineSystem.LateFrame()
    {
        for (int i = 0; i < skins.Count; i++) skins[i].Apply();
    }
}
