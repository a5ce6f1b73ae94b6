using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// A car body's own texture and what is painted on it, in layers: the body colour, the decals
/// painted on, a decal being tried (shown while the player chooses, never kept), and the dirt of a
/// battered car at its opacity. Painting is done on the body's current shape through its texture
/// coordinates, so decals stay where they were put through driving and denting. The texture is
/// composed again only where something changed, once a frame at most.
/// </summary>
public sealed class PaintableSurface : Behaviour
{
    private static readonly Color DustTone = new(0.56f, 0.5f, 0.42f);
    private static readonly Color MudTone = new(0.24f, 0.19f, 0.14f);

    private MeshFilter? filter;
    private SurfaceLayout? layout;
    private byte[]? decals;
    private byte[]? trial;
    private DecalProjector projector = new();
    private Color baseColor = Color.White;
    private float dirtOpacity;
    private bool hasDecals, hasTrial;
    private int dirtyX0, dirtyY0, dirtyX1 = -1, dirtyY1 = -1;
    private (int X0, int Y0, int X1, int Y1) trialArea = (0, 0, -1, -1);

    /// <summary>The texture the body's material shows; null until set up.</summary>
    public Texture2D? Texture { get; private set; }

    public int Size => Texture?.Width ?? 0;

    /// <summary>The body whose current shape takes the paint.</summary>
    public Mesh? Mesh => filter?.SharedMesh;

    /// <summary>Some decal is painted on (cleared by <see cref="ClearPaint"/>).</summary>
    public bool HasPaint => hasDecals;

    /// <summary>A decal is being tried on.</summary>
    public bool HasTrial => hasTrial;

    /// <summary>Times the texture was composed again, whole or in part (tests read it to see work was saved).</summary>
    public int Compositions { get; private set; }

    /// <summary>The colour under the decals and dirt.</summary>
    public Color BaseColor
    {
        get => baseColor;
        set
        {
            if (!float.IsFinite(value.R + value.G + value.B) || value == baseColor) return;
            baseColor = new Color(MathEx.Clamp01(value.R), MathEx.Clamp01(value.G), MathEx.Clamp01(value.B));
            MarkAll();
        }
    }

    /// <summary>How dirty the body looks, 0 (clean) to 1 (as dirty as it gets).</summary>
    public float DirtOpacity
    {
        get => dirtOpacity;
        set
        {
            float v = float.IsFinite(value) ? MathEx.Clamp01(value) : 0f;
            if (v == dirtOpacity) return;
            dirtOpacity = v;
            MarkAll();
        }
    }

    /// <summary>
    /// Takes the body to paint: its filter (whose own mesh is painted in its current shape), the mesh
    /// it was made from (for the dirt layout all cars of the shape share), and the texture's size.
    /// </summary>
    public void Setup(MeshFilter body, Mesh template, int size, Color color)
    {
        if (template.UVSpan.Length != template.VertexCount) throw new ArgumentException($"the body '{template.Name}' has no texture coordinates to paint through", nameof(template));
        filter = body;
        layout = SurfaceLayout.Of(template, size);
        Texture = new Texture2D(size, size) { Name = template.Name + " Paint", WrapMode = TextureWrapMode.Clamp };
        decals = null;
        trial = null;
        hasDecals = hasTrial = false;
        baseColor = new Color(MathEx.Clamp01(color.R), MathEx.Clamp01(color.G), MathEx.Clamp01(color.B));
        MarkAll();
        Refresh();
    }

    /// <summary>Paints a picture along a pose given in world space (a painter's position and aim).</summary>
    public bool Paint(Vector3 origin, Vector3 direction, Vector3 up, Vector2 size, float reach, Texture2D picture, bool flip = false) =>
        Paint(ToLocal(origin, direction, up, size, reach), picture, flip);

    /// <summary>Paints a picture for good along a pose in the body's frame. False when it points past the body.</summary>
    public bool Paint(in DecalPose pose, Texture2D picture, bool flip = false)
    {
        if (Mesh is not { } mesh || Texture is null) return false;
        decals ??= new byte[Size * Size * 4];
        if (!projector.Paint(mesh, pose, picture, flip, decals, Size)) return false;
        if (projector.ChangedAny)
        {
            hasDecals = true;
            Mark(projector.Changed);
        }
        return true;
    }

    /// <summary>Shows a picture along a pose (body frame) as it would be painted, on top of what is painted; adds to the trial shown.</summary>
    public bool Try(in DecalPose pose, Texture2D picture, bool flip = false)
    {
        if (Mesh is not { } mesh || Texture is null) return false;
        trial ??= new byte[Size * Size * 4];
        if (!projector.Paint(mesh, pose, picture, flip, trial, Size)) return false;
        if (projector.ChangedAny)
        {
            hasTrial = true;
            var c = projector.Changed;
            trialArea = trialArea.X1 < 0 ? c : (Math.Min(trialArea.X0, c.X0), Math.Min(trialArea.Y0, c.Y0), Math.Max(trialArea.X1, c.X1), Math.Max(trialArea.Y1, c.Y1));
            Mark(c);
        }
        return true;
    }

    /// <summary>Takes the decal being tried off again.</summary>
    public void ClearTrial()
    {
        if (!hasTrial || trial is null) return;
        ClearRect(trial, trialArea);
        Mark(trialArea);
        trialArea = (0, 0, -1, -1);
        hasTrial = false;
    }

    /// <summary>Removes every painted decal (the body colour and dirt stay).</summary>
    public void ClearPaint()
    {
        if (!hasDecals || decals is null) return;
        Array.Clear(decals);
        hasDecals = false;
        MarkAll();
    }

    /// <summary>The pose of a world-space painter in the body's frame.</summary>
    public DecalPose ToLocal(Vector3 origin, Vector3 direction, Vector3 up, Vector2 size, float reach) =>
        new(Transform.InverseTransformPoint(origin), Transform.InverseTransformDirection(direction), Transform.InverseTransformDirection(up), size, reach);

    /// <summary>How far along a world-space ray the body is met, if within reach.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float reach, out float distance)
    {
        distance = 0f;
        if (Mesh is not { } mesh) return false;
        return DecalProjector.Raycast(mesh, Transform.InverseTransformPoint(origin), Transform.InverseTransformDirection(direction), reach, out distance);
    }

    /// <summary>The texel of the body a world-space ray meets first, if within reach.</summary>
    public bool TexelAt(Vector3 origin, Vector3 direction, float reach, out int x, out int y)
    {
        x = y = -1;
        if (Mesh is not { } mesh || Size == 0) return false;
        if (!DecalProjector.Raycast(mesh, Transform.InverseTransformPoint(origin), Transform.InverseTransformDirection(direction), reach, out _, out int tri, out float u, out float v)) return false;
        var tris = mesh.TriangleSpan;
        var uvs = mesh.UVSpan;
        var uv = uvs[tris[tri]] * (1f - u - v) + uvs[tris[tri + 1]] * u + uvs[tris[tri + 2]] * v;
        x = Math.Clamp((int)(uv.X * Size), 0, Size - 1);
        y = Math.Clamp((int)(uv.Y * Size), 0, Size - 1);
        return true;
    }

    /// <summary>The colour a texel of the body shows once composed (tests and the garage read it).</summary>
    public Color PixelAt(int x, int y)
    {
        Refresh();
        return Texture?.GetPixel(x, y) ?? Color.Clear;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Composes the texture where it changed; called once a frame, and by anyone who reads it.</summary>
    public void Refresh()
    {
        if (Texture is null || layout is null || dirtyX1 < dirtyX0 || dirtyY1 < dirtyY0) return;
        Compose(dirtyX0, dirtyY0, dirtyX1, dirtyY1);
        dirtyX0 = dirtyY0 = 0;
        dirtyX1 = dirtyY1 = -1;
        Compositions++;
        Texture.Apply();
    }

    private void Compose(int x0, int y0, int x1, int y1)
    {
        var tex = Texture!;
        int size = tex.Width;
        var dirt = layout!.Dirt;
        float br = baseColor.R, bg = baseColor.G, bb = baseColor.B;
        bool withDecals = hasDecals && decals is not null, withTrial = hasTrial && trial is not null, withDirt = dirtOpacity > 0f;
        const float inv = 1f / 255f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = y * size + x;
                float r = br, g = bg, b = bb;
                if (withDecals) Over(decals!, i * 4, ref r, ref g, ref b);
                if (withTrial) Over(trial!, i * 4, ref r, ref g, ref b);
                if (withDirt && dirt[i] != 0)
                {
                    float m = dirt[i] * inv;
                    // Light dust where the grime is thin, dark mud where it is thick.
                    float tr = DustTone.R + (MudTone.R - DustTone.R) * m, tg = DustTone.G + (MudTone.G - DustTone.G) * m, tb = DustTone.B + (MudTone.B - DustTone.B) * m;
                    float k = m * dirtOpacity;
                    r += (tr - r) * k;
                    g += (tg - g) * k;
                    b += (tb - b) * k;
                }
                tex.SetPixel(x, y, new Color(r, g, b, 1f));
            }
    }

    private static void Over(byte[] layer, int j, ref float r, ref float g, ref float b)
    {
        int a8 = layer[j + 3];
        if (a8 == 0) return;
        float a = a8 / 255f;
        r += (layer[j] / 255f - r) * a;
        g += (layer[j + 1] / 255f - g) * a;
        b += (layer[j + 2] / 255f - b) * a;
    }

    private void ClearRect(byte[] layer, (int X0, int Y0, int X1, int Y1) r)
    {
        int size = Size;
        for (int y = r.Y0; y <= r.Y1; y++) Array.Clear(layer, (y * size + r.X0) * 4, (r.X1 - r.X0 + 1) * 4);
    }

    private void MarkAll() => Mark((0, 0, Size - 1, Size - 1));

    private void Mark((int X0, int Y0, int X1, int Y1) r)
    {
        if (r.X1 < r.X0 || r.Y1 < r.Y0) return;
        if (dirtyX1 < dirtyX0) (dirtyX0, dirtyY0, dirtyX1, dirtyY1) = r;
        else
        {
            dirtyX0 = Math.Min(dirtyX0, r.X0);
            dirtyY0 = Math.Min(dirtyY0, r.Y0);
            dirtyX1 = Math.Max(dirtyX1, r.X1);
            dirtyY1 = Math.Max(dirtyY1, r.Y1);
        }
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        // A copy (a ghost car) starts with its own texture showing what the original had, so
        // painting either never paints the other.
        projector = new DecalProjector();
        if (Texture is { } shared)
        {
            Texture = new Texture2D(shared.Width, shared.Height) { Name = shared.Name, WrapMode = TextureWrapMode.Clamp };
            MarkAll();
            if (GameObject.GetComponent<MeshRenderer>() is { } r && r.Material is { } m && ReferenceEquals(m.Texture, shared)) m.Texture = Texture;
        }
    }
}
