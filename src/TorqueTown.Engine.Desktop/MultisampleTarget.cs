using Raylib_cs;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// A multisampled colour and depth buffer the size of the screen: the 3D views of the screen are
/// drawn into it and resolved into the window's own buffer before the interface is drawn over them,
/// so edges are smooth and text stays as sharp as ever. Made only while a quality level asks for it,
/// which lets the level change while the game runs (a window's own multisampling is fixed when it
/// opens). Where the GL offers fewer samples, it uses as many as it has; where it offers none, the
/// screen is drawn as before.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private readonly GlFunctions gl;
    private uint framebuffer, color, depth;
    private int width, height, samples;
    private bool failed;

    public MultisampleTarget(GlFunctions gl) => this.gl = gl;

    /// <summary>Samples per pixel of the buffer in use; 0 when there is none.</summary>
    public int Samples => framebuffer != 0 ? samples : 0;

    /// <summary>Makes (or remakes, after a resize) the buffer; false when multisampling is unavailable.</summary>
    public bool Ensure(int requested, int w, int h)
    {
        // A window with no area (minimised on some desktops) has nothing to draw; that is no failure.
        if (failed || w < 1 || h < 1) return false;
        if (framebuffer != 0 && w == width && h == height && requested == samples) return true;
        Release();
        if (!gl.CanMultisample)
        {
            Fail("the GL lacks multisampled render buffers");
            return false;
        }
        int max = gl.GetInteger(GlFunctions.MaxSamples);
        int use = Math.Min(requested, max);
        if (use < 2)
        {
            Fail($"the GL offers {max} samples");
            return false;
        }
        framebuffer = Rlgl.LoadFramebuffer();
        color = gl.CreateMultisampleBuffer(use, GlFunctions.Rgba8, w, h);
        depth = gl.CreateMultisampleBuffer(use, GlFunctions.DepthComponent24, w, h);
        Rlgl.EnableFramebuffer(framebuffer);
        gl.AttachRenderbuffer(GlFunctions.ColorAttachment0, color);
        gl.AttachRenderbuffer(GlFunctions.DepthAttachment, depth);
        bool complete = gl.FramebufferIsComplete();
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Fail($"a {use}-sample framebuffer is incomplete");
            return false;
        }
        (width, height, samples) = (w, h, requested);
        return true;
    }

    private void Fail(string why)
    {
        failed = true;
        Release();
        Log.Error($"Multisample anti-aliasing is off: {why}");
    }

    /// <summary>Draws into the multisampled buffer from here on.</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>Averages the samples into the window's buffer and draws there again.</summary>
    public void ResolveToScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlFunctions.ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        gl.BlitColor(width, height);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Frees the buffer (the quality level turned multisampling off).</summary>
    public void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        // The framebuffer frees its depth buffer; the colour buffer is ours to free.
        gl.DeleteRenderbuffer(color);
        if (framebuffer == 0) gl.DeleteRenderbuffer(depth);
        framebuffer = color = depth = 0;
        width = height = samples = 0;
    }

    public void Dispose() => Release();
}
