using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Throws its picture along its forward axis (its up is the picture's up) onto a body. While the
/// painter's object is active it shows the picture on its target as a trial, the way it would be
/// painted; <see cref="Paint"/> then paints it for good. With <see cref="Mirror"/> the same decal
/// goes on the other flank too, reflected across the body's middle, so both sides of a car match.
/// </summary>
public sealed class DecalPainter : Behaviour
{
    private Texture2D? texture;
    private PaintableSurface? target;
    private PaintableSurface? trialOn;
    private DecalPose trialPose;
    private Texture2D? trialPicture;
    private bool trialStale = true, painted;

    /// <summary>The picture to paint; null paints nothing.</summary>
    public Texture2D? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            painted = false;
            trialStale = true;
        }
    }

    /// <summary>The body painted; when null the paint-nearby trigger finds one.</summary>
    public PaintableSurface? Target
    {
        get => EngineObject.Alive(target) ? target : null;
        set
        {
            if (ReferenceEquals(target, value)) return;
            target = value;
            painted = false;
            trialStale = true;
        }
    }

    /// <summary>Width and height of the decal in metres.</summary>
    public Vector2 Size { get; set; } = new(1.2f, 0.6f);

    /// <summary>How far the painter reaches along its aim, in metres.</summary>
    public float Reach { get; set; } = 6f;

    /// <summary>Paints the reflected decal on the body's other flank as well.</summary>
    public bool Mirror { get; set; }

    /// <summary>The reflected decal reads the right way round (numbers, lettering) instead of as a mirror image (flames that stream backwards on both flanks).</summary>
    public bool MirrorReadable { get; set; }

    /// <summary>Shows the picture on the target while the painter's object is active.</summary>
    public bool ShowTrial { get; set; } = true;

    /// <summary>Points the painter: its position, aim and the picture's up, in world space.</summary>
    public void Aim(Vector3 position, Vector3 direction, Vector3 up)
    {
        follow = null;
        Transform.SetPositionAndRotation(position, MathEx.LookRotation(direction, up));
        trialStale = true;
        painted = false;
    }

    /// <summary>
    /// Holds the painter at a pose in the frame of the body it paints (its size and reach too), so
    /// it stays aimed at the same spot however the car stands or turns, and paints any car of the
    /// shape at that same spot.
    /// </summary>
    public void Follow(in DecalPose local)
    {
        follow = local;
        Size = local.Size;
        Reach = local.Reach;
        trialStale = true;
        painted = false;
        Place();
    }

    /// <summary>The pose followed in the body's frame, if the painter follows one.</summary>
    public DecalPose? Following => follow;

    private DecalPose? follow;

    /// <summary>Stands the painter where it follows its target from, so it is seen to point where it paints.</summary>
    private void Place()
    {
        if (follow is not { } f || Target is not { } t) return;
        var tt = t.Transform;
        Transform.SetPositionAndRotation(tt.TransformPoint(f.Origin), MathEx.LookRotation(tt.TransformDirection(f.Direction), tt.TransformDirection(f.Up)));
    }

    /// <summary>The painter's pose in a body's frame.</summary>
    public DecalPose PoseOn(PaintableSurface surface) =>
        follow ?? surface.ToLocal(Transform.Position, Transform.Forward, Transform.Up, Size, Reach);

    /// <summary>Paints the picture onto the target for good. False with no picture, no target, or aimed past it.</summary>
    public bool Paint() => Target is { } t && PaintOnto(t);

    /// <summary>Paints the picture onto a body for good (both flanks when mirrored).</summary>
    public bool PaintOnto(PaintableSurface surface)
    {
        if (texture is null || !EngineObject.Alive(surface)) return false;
        var pose = PoseOn(surface);
        bool hit = surface.Paint(pose, texture);
        if (Mirror) hit |= surface.Paint(pose.Mirrored(), texture, flip: !MirrorReadable);
        if (!hit) return false;
        // What is painted now looks just like the trial, which would only double its soft edges.
        if (ReferenceEquals(trialOn, surface)) DropTrial();
        painted = true;
        return true;
    }

    protected override void OnDisable() => DropTrial(refresh: true);

    protected override void LateUpdate()
    {
        Place();
        var t = Target;
        bool wanted = ShowTrial && !painted && texture is not null && t is not null;
        if (!wanted)
        {
            DropTrial(refresh: true);
            return;
        }
        var pose = PoseOn(t!);
        if (!trialStale && ReferenceEquals(trialOn, t) && ReferenceEquals(trialPicture, texture) && Close(pose, trialPose)) return;
        DropTrial();
        t!.Try(pose, texture!);
        if (Mirror) t.Try(pose.Mirrored(), texture!, flip: !MirrorReadable);
        trialOn = t;
        trialPose = pose;
        trialPicture = texture;
        trialStale = false;
        // The trial shows this frame, not the next.
        t.Refresh();
    }

    private void DropTrial(bool refresh = false)
    {
        if (EngineObject.Alive(trialOn))
        {
            trialOn!.ClearTrial();
            if (refresh) trialOn.Refresh();
        }
        trialOn = null;
        trialStale = true;
    }

    /// <summary>A body turning on its stand with the painter fixed beside it moves the trial only when it has moved visibly.</summary>
    private static bool Close(in DecalPose a, in DecalPose b) =>
        Vector3.DistanceSquared(a.Origin, b.Origin) < 1e-6f && Vector3.Dot(a.Direction, b.Direction) > 0.99999f
        && Vector3.Dot(a.Up, b.Up) > 0.99999f && a.Size == b.Size;
}
