// Anti-aliased drawing surfaces. Frames and camera pictures are drawn off screen (so screenshots read a finished
// frame), which means the window's own multisampling never touches them. Instead each surface gets a
// multisampled framebuffer of its size: the camera draws into it and it is resolved (blitted) into the plain
// texture that is shown, sampled and captured.
//
// rlgl makes and binds framebuffers, but cannot make multisampled storage (and its blit is not bound); those few
// OpenGL 3.0 entry points are read from the OpenGL loader inside the Raylib library, which exports the
// function pointers it loaded. When they are missing, or the driver refuses, surfaces draw straight into their
// textures as before (aliased edges, nothing else lost).
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Raylib;

internal static unsafe class GlMultisample
{
    private const int GlMaxSamples = 0x8D57;

    private static bool looked;
    private static int maxSamples = -1;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    public const int Renderbuffer = 0x8D41;

    /// <summary>Samples per pixel to ask for; 0 turns multisampling off (a switch for tests and comparisons).</summary>
    public static int Wanted { get; set; } = 4;

    /// <summary>
    /// Forgets what was read from the previous OpenGL context: closing a window may unload the driver, and the
    /// next window's loader fills its pointers anew. Called when a window opens.
    /// </summary>
    public static void NewContext(int wanted)
    {
        Wanted = wanted;
        looked = false;
        maxSamples = -1;
        genRenderbuffers = null;
    }

    /// <summary>Samples a new surface gets: the wanted count within the driver's limit, 0 when unavailable.</summary>
    public static int Samples()
    {
        if (Wanted < 2 || !Load()) return 0;
        if (maxSamples < 0)
        {
            int max = 0;
            getIntegerv(GlMaxSamples, &max);
            maxSamples = max;
        }
        return maxSamples >= 2 ? Math.Min(Wanted, maxSamples) : 0;
    }

    private static bool Load()
    {
        if (looked) return genRenderbuffers != null;
        looked = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glGenRenderbuffers");
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glDeleteRenderbuffers");
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Pointer(lib, "glad_glBindRenderbuffer");
            renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Pointer(lib, "glad_glRenderbufferStorageMultisample");
            getIntegerv = (delegate* unmanaged<int, int*, void>)Pointer(lib, "glad_glGetIntegerv");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Pointer(lib, "glad_glBlitFramebuffer");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or ArgumentException)
        {
            genRenderbuffers = null;
        }
        if (genRenderbuffers == null || deleteRenderbuffers == null || bindRenderbuffer == null
            || renderbufferStorageMultisample == null || getIntegerv == null || blitFramebuffer == null)
        {
            genRenderbuffers = null;
            Log.Warn("Multisampled drawing is not available; edges will not be smoothed.");
            return false;
        }
        return true;
    }

    // The exported symbol is the loader's variable; the function's address is what it holds.
    private static IntPtr Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) && variable != IntPtr.Zero ? *(IntPtr*)variable : IntPtr.Zero;

    public static uint Storage(int samples, int format, int width, int height)
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        if (id == 0) return 0;
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Copies a rectangle between the bound read and draw framebuffers (resolving samples), nearest filtering.</summary>
    public static void Blit(int width, int height, int mask)
    {
        const int nearest = 0x2600;
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, nearest);
    }

    public static void Delete(uint id)
    {
        if (id != 0 && genRenderbuffers != null) deleteRenderbuffers(1, &id);
    }
}

/// <summary>A multisampled framebuffer that a surface of a given size draws into before it is resolved into its texture.</summary>
internal sealed class MultisampleSurface : IDisposable
{
    private const int GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;
    private const int RenderbufferAttachment = 200; // rlgl's "attach a renderbuffer" kind

    private uint fbo, color, depth;
    private int width, height;
    private bool attached;
    private bool failed;

    /// <summary>Samples per pixel of the current buffers (0 when none are made).</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// The framebuffer to draw a surface of this size into: the multisampled one (made or remade as needed), or
    /// <paramref name="plain"/> itself when multisampling is off or unavailable.
    /// </summary>
    public RenderTexture2D For(RenderTexture2D plain)
    {
        int w = plain.Texture.Width, h = plain.Texture.Height;
        int samples = failed ? 0 : GlMultisample.Samples();
        if (samples == 0) { Free(); return plain; }
        if (fbo == 0 || w != width || h != height || samples != Samples)
        {
            Free();
            if (!Make(w, h, samples)) return plain;
        }
        // BeginTextureMode reads only the id and the size.
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = w, Height = h },
        };
    }

    /// <summary>Copies the multisampled picture into <paramref name="plain"/>, averaging the samples; nothing when <paramref name="drawn"/> was the plain target.</summary>
    public void Resolve(RenderTexture2D drawn, RenderTexture2D plain)
    {
        if (drawn.Id == plain.Id || drawn.Id != fbo || fbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, plain.Id);
        GlMultisample.Blit(width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private bool Make(int w, int h, int samples)
    {
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Fail("no framebuffer");
        color = GlMultisample.Storage(samples, GlRgba8, w, h);
        depth = GlMultisample.Storage(samples, GlDepth24, w, h);
        if (color == 0 || depth == 0) return Fail("no renderbuffers");
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, (FramebufferAttachTextureType)RenderbufferAttachment, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, (FramebufferAttachTextureType)RenderbufferAttachment, 0);
        attached = true;
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) return Fail("the framebuffer is incomplete");
        width = w;
        height = h;
        Samples = samples;
        return true;
    }

    private bool Fail(string why)
    {
        Log.Warn($"Multisampled drawing failed ({why}); edges will not be smoothed.");
        Free();
        failed = true;
        return false;
    }

    private void Free()
    {
        // Unloading a framebuffer also deletes the depth buffer attached to it.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        GlMultisample.Delete(color);
        if (!attached) GlMultisample.Delete(depth);
        fbo = color = depth = 0;
        attached = false;
        width = height = Samples = 0;
    }

    /// <inheritdoc />
    public void Dispose() => Free();
}
