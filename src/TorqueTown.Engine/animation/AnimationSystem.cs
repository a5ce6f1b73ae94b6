using System.Numerics;
using System.Runtime.CompilerServices;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Animation;

/// <summary>
/// Runs the rigs of an engine: after the frame's updates every animator takes its pose and its IK
/// (so the late updates see the posed bones), and after the late updates every skin follows its
/// bones; rigs far from the main camera less often.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private static readonly ConditionalWeakTable<Engine, AnimationSystem> systems = new();
    private readonly List<Animator> animators = new();
    private readonly List<RigidSkin> skins = new();
    private readonly Engine engine;

    private AnimationSystem(Engine engine) => this.engine = engine;

    public static AnimationSystem Of(Engine engine) => systems.GetValue(engine, static e =>
    {
        var s = new AnimationSystem(e);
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

    /// <summary>Within this distance of the main camera (metres) a rig moves every frame.</summary>
    public const float NearDistance = 40f;
    /// <summary>Beyond this a rig moves every fourth frame; between the two, every second.</summary>
    public const float FarDistance = 120f;

    private int frame;

    void IEngineSystem.AfterUpdate()
    {
        frame++;
        var eye = Eye();
        for (int i = 0; i < animators.Count; i++)
            if (Due(animators[i].Transform, eye, i)) animators[i].Evaluate();
    }

    void IEngineSystem.LateFrame()
    {
        if (!RenderWorld.Of(engine).Drawn)
        {
            // Nothing draws the skins: each places its vertices when its mesh is next asked for.
            for (int i = 0; i < skins.Count; i++) skins[i].Stale = true;
            return;
        }
        var eye = Eye();
        for (int i = 0; i < skins.Count; i++)
            if (Due(skins[i].Transform, eye, i)) skins[i].Apply();
    }

    /// <summary>Where the main camera looks from; none (a scene without one) moves every rig every frame.</summary>
    private Vector3? Eye() => RenderWorld.Of(engine).MainCamera is { } cam ? cam.Transform.Position : null;

    /// <summary>
    /// A rig near the viewer moves every frame; one far off, drawn a few pixels tall, every second
    /// or fourth frame, the rigs taking turns so the work is spread over the frames.
    /// </summary>
    private bool Due(Transform rig, Vector3? eye, int index)
    {
        if (eye is not { } e) return true;
        float d2 = Vector3.DistanceSquared(rig.Position, e);
        if (d2 < NearDistance * NearDistance) return true;
        int every = d2 < FarDistance * FarDistance ? 2 : 4;
        return (frame + index) % every == 0;
    }
}
