using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Damage;

/// <summary>The template of a car's explosion: fireball, sparks, smoke, the flash and the bang.</summary>
public static class ExplosionEffect
{
    public static Prefab Template() => new("Explosion", Build);

    private static GameObject Build()
    {
        var root = new GameObject("Explosion");
        var e = root.AddComponent<Explosion>();
        var t = root.Transform;

        // Black smoke billows up for a few seconds after the burst. Drawn first, so the fire shows through it.
        e.smoke = ParticleKit.Add(t, "Smoke", new ParticleLook(
            new Color(0.16f, 0.15f, 0.14f, 0.65f), new Color(0.5f, 0.5f, 0.5f, 0f),
            Size: 1.6f, EndSize: 5f, Speed: 2.6f, Lifetime: 3f, Gravity: -0.12f, Drag: 0.7f, Shape: ParticleShape.Sphere, Radius: 1f), rate: 14f, max: 120);
        e.smoke.Looping = false;
        e.smoke.Duration = 1.5f;
        e.smoke.PlayOnAwake = false;

        // The fireball's billows come in three heats (see Explosion.GoOff), each not quite opaque, so
        // they show through one another instead of merging into one flat orange shape. They are born
        // round the body (inside it the car itself would hide the fire) and thrown well clear of it.
        e.fireball = ParticleKit.Add(t, "Fireball", new ParticleLook(
            new Color(1f, 0.58f, 0.12f, 0.6f), new Color(0.45f, 0.08f, 0.02f, 0f),
            Size: 2.2f, EndSize: 4.4f, Speed: 12f, Lifetime: 1.1f, Gravity: -0.35f, Drag: 2.8f, Shape: ParticleShape.Sphere, Radius: 1.8f), max: 220);
        e.sparks = ParticleKit.Add(t, "Sparks", new ParticleLook(
            new Color(1f, 0.92f, 0.55f, 1f), new Color(1f, 0.4f, 0.1f, 0f),
            Size: 0.2f, EndSize: 0.06f, Speed: 13f, Lifetime: 1.3f, Gravity: 1f, Drag: 0.4f, Shape: ParticleShape.Sphere, Radius: 0.4f), max: 80);
        var flash = Primitives.CreateObject("Flash", Primitives.Sphere(0.5f, 14, 10), new Material("Explosion Flash")
        {
            Unlit = true, Transparent = true, Color = new Color(1f, 0.85f, 0.45f, 0.65f),
        });
        flash.Transform.SetParent(t, false);
        flash.Transform.LocalPosition = Vector3.Zero;
        e.flash = flash.GetComponent<MeshRenderer>();

        var bang = root.AddComponent<AudioSource>();
        bang.Clip = DamageSounds.Explosion;
        bang.PlayOnAwake = false;
        bang.SpatialBlend = 0.5f;
        bang.MinDistance = 12f;
        bang.Volume = 1f;
        e.bang = bang;

        // The whole screen goes white for an instant, over the interface too.
        var canvas = UiFactory.Canvas("Explosion Flash Canvas", sortingOrder: 40);
        var white = UiFactory.Panel(canvas.Transform, "Flash", new Color(1f, 0.97f, 0.9f, 0f));
        white.RaycastTarget = false;
        white.RectTransform.Stretch();
        e.screenFlash = white;
        e.flashCanvas = canvas.GameObject;
        return root;
    }
}
