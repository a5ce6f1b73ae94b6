using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not wrap (depth-only clears, depth-compare samplers, multisampled
/// framebuffers), looked up in the window's GL context once it is open. A call that cannot be found
/// leaves its feature off: the game draws without it rather than failing.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const uint Texture2D = 0x0DE1, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, None = 0;
    public const uint DepthComponent = 0x1902, UnsignedInt = 0x1405;
    public const uint MaxSamples = 0x8D57, PolygonOffsetFill = 0x8037, FramebufferComplete = 0x8CD5, MaxTextureSize = 0x0D33;

    private readonly delegate* unmanaged<uint, void> clear;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, void> drawBuffer;
    private readonly delegate* unmanaged<uint, void> readBuffer;
    private readonly delegate* unmanaged<float, float, void> polygonOffset;
    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<uint, void> disable;

    private GlFunctions(Func<string, nint> find)
    {
        clear = (delegate* unmanaged<uint, void>)find("glClear");
        bindTexture = (delegate* unmanaged<uint, uint, void>)find("glBindTexture");
        genTextures = (delegate* unmanaged<int, uint*, void>)find("glGenTextures");
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)find("glTexImage2D");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)find("glTexParameteri");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)find("glGetIntegerv");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)find("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)find("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)find("glBlitFramebuffer");
        drawBuffer = (delegate* unmanaged<uint, void>)find("glDrawBuffer");
        readBuffer = (delegate* unmanaged<uint, void>)find("glReadBuffer");
        polygonOffset = (delegate* unmanaged<float, float, void>)find("glPolygonOffset");
        enable = (delegate* unmanaged<uint, void>)find("glEnable");
        disable = (delegate* unmanaged<uint, void>)find("glDisable");
        if (clear == null) Log.Error("Depth-only camera clears are unavailable (glClear not found); such cameras draw over the previous image without clearing depth");
    }

    /// <summary>Depth-compare samplers and depth-only framebuffers: what sun shadows need.</summary>
    public bool CanShadow => clear != null && bindTexture != null && genTextures != null && texImage2D != null && texParameteri != null && drawBuffer != null && readBuffer != null && polygonOffset != null && enable != null && disable != null;

    /// <summary>Multisampled render buffers that resolve into the screen.</summary>
    public bool CanMultisample => getIntegerv != null && genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
        && renderbufferStorageMultisample != null && framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null;

    /// <summary>The calls of the current context; call once the window is open.</summary>
    public static GlFunctions Load()
    {
        var loader = ProcAddressLoader();
        return new GlFunctions(name =>
        {
            try { return loader(name); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        });
    }

    /// <summary>
    /// The platform's GL lookup: extension-era entry points come from the context's loader, GL 1.1
    /// ones from the GL library itself (Windows' loader refuses those).
    /// </summary>
    private static Func<string, nint> ProcAddressLoader()
    {
        if (OperatingSystem.IsWindows())
        {
            nint lib = NativeLibrary.Load("opengl32.dll");
            var wgl = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "wglGetProcAddress");
            return name =>
            {
                nint p = Lookup(wgl, name);
                // wglGetProcAddress answers 1, 2, 3 or -1 for failures on some drivers.
                if (p is 0 or 1 or 2 or 3 or -1) p = NativeLibrary.TryGetExport(lib, name, out var q) ? q : 0;
                return p;
            };
        }
        if (OperatingSystem.IsMacOS())
        {
            nint lib = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
            return name => NativeLibrary.TryGetExport(lib, name, out var p) ? p : 0;
        }
        nint gl = NativeLibrary.Load("libGL.so.1");
        var glx = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        return name => NativeLibrary.TryGetExport(gl, name, out var p) && p != 0 ? p : Lookup(glx, name);
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> proc, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return proc(b);
    }

    public void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (clear != null) clear(DepthBufferBit);
    }

    public void ClearColorAndDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (clear != null) clear(ColorBufferBit | DepthBufferBit);
    }

    public int GetInteger(uint name)
    {
        if (getIntegerv == null) return 0;
        int v = 0;
        getIntegerv(name, &v);
        return v;
    }

    /// <summary>A depth texture of the given internal format (no contents).</summary>
    public uint CreateDepthTexture(uint internalFormat, int width, int height)
    {
        uint id = 0;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, (int)internalFormat, width, height, 0, DepthComponent, UnsignedInt, null);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Makes a depth texture sample as a shadow comparison, filtered over the four nearest texels.</summary>
    public void MakeShadowSampler(uint texture, bool filtered)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
        texParameteri(Texture2D, TextureMinFilter, (int)(filtered ? Linear : Nearest));
        texParameteri(Texture2D, TextureMagFilter, (int)(filtered ? Linear : Nearest));
        // Clamped to the edge, not a border: software GL samples borders on a slower path, and the
        // shader fades the shadow out before the map's edge anyway.
        texParameteri(Texture2D, TextureWrapS, (int)ClampToEdge);
        texParameteri(Texture2D, TextureWrapT, (int)ClampToEdge);
        bindTexture(Texture2D, 0);
    }

    /// <summary>A framebuffer that writes depth only: no colour buffer to draw into or read from.</summary>
    public void DepthOnlyBuffers()
    {
        drawBuffer(None);
        readBuffer(None);
    }

    /// <summary>Pushes depths written away from the light, slope-scaled, so lit faces do not shadow themselves.</summary>
    public void DepthOffset(bool on, float factor = 0f, float units = 0f)
    {
        if (on)
        {
            polygonOffset(factor, units);
            enable(PolygonOffsetFill);
        }
        else disable(PolygonOffsetFill);
    }

    public uint CreateMultisampleBuffer(int samples, uint format, int width, int height)
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public void AttachRenderbuffer(uint attachment, uint renderbuffer) =>
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    /// <summary>Copies the bound read framebuffer's colour into the bound draw framebuffer (resolving samples).</summary>
    public void BlitColor(int width, int height) => blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    public bool FramebufferIsComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    public void DeleteRenderbuffer(uint id)
    {
        if (id != 0) deleteRenderbuffers(1, &id);
    }
}
