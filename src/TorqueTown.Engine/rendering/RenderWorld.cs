using System.Runtime.CompilerServices;

namespace TorqueTown.Engine.Rendering;

/// <summary>
/// What an engine has to draw: cameras, lights, renderers and the render settings. Components add
/// themselves while they are enabled on an active object; the window reads these lists each frame.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Engine, RenderWorld> worlds = new();
    private readonly List<Camera> cameras = new();
    private readonly HashSet<MeshRenderer> staticRenderers = new();
    private readonly HashSet<Renderer> dynamicRenderers = new();

    public static RenderWorld Of(Engine engine) => worlds.GetValue(engine, static _ => new RenderWorld());

    public RenderSettingsState Settings { get; } = new();

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Set by the window when it is resized, or by tests.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Enabled cameras in drawing order (depth, then the order they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public List<Light> Lights { get; } = new();

    /// <summary>Texts standing in the world, drawn over the scene facing the main camera.</summary>
    public List<TextMesh> TextMeshes { get; } = new();

    /// <summary>Static mesh renderers merged into batches; StaticVersion tells the window when to rebuild.</summary>
    public IReadOnlyCollection<MeshRenderer> StaticRenderers => staticRenderers;

    /// <summary>Renderers drawn one by one: non-static meshes, lines, trails, particles.</summary>
    public IReadOnlyCollection<Renderer> DynamicRenderers => dynamicRenderers;

    /// <summary>The set itself, for the window's drawing loops: a foreach over it boxes no enumerator.</summary>
    internal HashSet<Renderer> DynamicRendererSet => dynamicRenderers;

    /// <summary>Bumped when a static renderer is added, removed, hidden or given another mesh or material.</summary>
    public int StaticVersion { get; private set; }

    public void MarkStaticDirty() => StaticVersion++;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.CompareTag("MainCamera")) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The brightest enabled directional light, or null for the default sun.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    private readonly List<IWillRenderObject> willRender = new();

    /// <summary>
    /// Whether a window draws this world. Headless, work done only for the picture (placing a
    /// skin's vertices) waits until something reads it.
    /// </summary>
    public bool Drawn { get; internal set; }

    /// <summary>Draws a camera at once, into its target (set by the window; none when headless).</summary>
    public Action<Camera>? OnDemandRenderer { get; set; }

    /// <summary>Cameras being drawn on demand right now (a mirror's camera inside the frame's camera).</summary>
    public int RenderingOnDemand { get; private set; }

    public void AddWillRender(IWillRenderObject listener)
    {
        if (!willRender.Contains(listener)) willRender.Add(listener);
    }

    public void RemoveWillRender(IWillRenderObject listener) => willRender.Remove(listener);

    /// <summary>
    /// Just before a camera draws: every listener whose renderer is on, on a layer the camera sees
    /// and in its view is told (by index, so a listener may come or go on the way).
    /// </summary>
    public void NotifyWillRender(Camera camera)
    {
        for (int i = 0; i < willRender.Count; i++)
        {
            var listener = willRender[i];
            if (listener.WatchedRenderer is not { IsActiveAndEnabled: true } r || !camera.SeesLayer(r.GameObject.Layer)) continue;
            if (r is MeshRenderer mr && !camera.InView(mr.Bounds)) continue;
            listener.OnWillRenderObject(camera);
        }
    }

    /// <summary>Draws a camera now: in the window, into its target; headless, it only counts as drawn.</summary>
    internal void RenderNow(Camera camera)
    {
        RenderingOnDemand++;
        try
        {
            if (OnDemandRenderer is { } draw) draw(camera);
            else
            {
                camera.RenderedFrames++;
                if (camera.TargetTexture is { } t) t.RenderedFrames++;
            }
        }
        finally
        {
            RenderingOnDemand--;
        }
    }

    internal void AddCamera(Camera c)
    {
        // The minimap's camera is switched on every few frames: no delegate, no search helper here.
        if (cameras.Contains(c)) return;
        int i = cameras.Count;
        while (i > 0 && cameras[i - 1].Depth > c.Depth) i--;
        cameras.Insert(i, c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Sorts cameras again (their depth may have changed since they were enabled).</summary>
    public void SortCameras()
    {
        // An insertion sort in place: stable (enable order stays among equal depths), nothing
        // allocated, and the list is nearly always sorted already.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i;
            while (j > 0 && cameras[j - 1].Depth > c.Depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }
            cameras[j] = c;
        }
    }

    internal void Add(Renderer r)
    {
        if (r is MeshRenderer { IsStatic: true } m)
        {
            if (staticRenderers.Add(m)) StaticVersion++;
        }
        else dynamicRenderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r is MeshRenderer m && staticRenderers.Remove(m)) StaticVersion++;
        dynamicRenderers.Remove(r);
    }

    internal void Reclassify(MeshRenderer r)
    {
        Remove(r);
        Add(r);
        StaticVersion++;
    }
}
