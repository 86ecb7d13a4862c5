using System.Runtime.InteropServices;
using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// An off-screen multisampled picture (colour and depth) that the 3D view is drawn into when the window's
/// own picture does not have the anti-aliasing the quality level asks for, or the view is drawn smaller than
/// the window. <see cref="Resolve"/> averages its samples into a plain render texture of the same size, which
/// is then stretched over the window. The window library draws through OpenGL functions it loaded itself;
/// the few it does not wrap are taken from its own table, so they act on the same context.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;
    private const uint MaxSamplesParameter = 0x8D57, SampleBuffersParameter = 0x80A8, SamplesParameter = 0x80A9;

    private static Gl? gl;
    private static bool glLooked;

    private uint fbo, color, depth;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }

    /// <summary>The framebuffer to draw into, as the window library's texture mode takes it.</summary>
    public RenderTexture2D Target => new() { Id = fbo, Texture = new Raylib_cs.Texture2D { Width = Width, Height = Height } };

    /// <summary>The most samples the driver allows in a picture, or 0 when multisampled pictures cannot be made here.</summary>
    public static int MaxSamples
    {
        get
        {
            var g = Functions();
            if (g is null) return 0;
            int max = 0;
            g.GetIntegerv(MaxSamplesParameter, &max);
            return max;
        }
    }

    /// <summary>Samples per pixel of the window's own picture (0 when it is not multisampled).</summary>
    public static int WindowSamples()
    {
        var g = Functions();
        if (g is null) return 0;
        int buffers = 0, samples = 0;
        g.GetIntegerv(SampleBuffersParameter, &buffers);
        g.GetIntegerv(SamplesParameter, &samples);
        return buffers > 0 && samples >= 2 ? samples : 0;
    }

    /// <summary>Makes (or remakes) the picture at this size and sample count; false when the driver refuses it.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (fbo != 0 && width == Width && height == Height && samples == Samples) return true;
        Release();
        var g = Functions();
        if (g is null) return false;
        Rlgl.DrawRenderBatchActive();
        uint id;
        g.GenFramebuffers(1, &id);
        fbo = id;
        g.BindFramebuffer(Framebuffer, fbo);
        g.GenRenderbuffers(1, &id);
        color = id;
        g.BindRenderbuffer(Renderbuffer, color);
        g.RenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        g.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        g.GenRenderbuffers(1, &id);
        depth = id;
        g.BindRenderbuffer(Renderbuffer, depth);
        g.RenderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        g.FramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool complete = g.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        g.BindRenderbuffer(Renderbuffer, 0);
        g.BindFramebuffer(Framebuffer, 0);
        (Width, Height, Samples) = (width, height, samples);
        if (!complete) Release();
        return complete;
    }

    /// <summary>Averages the samples into <paramref name="into"/>, a plain render texture of the same size.</summary>
    public void Resolve(RenderTexture2D into)
    {
        var g = Functions()!;
        Rlgl.DrawRenderBatchActive();
        g.BindFramebuffer(ReadFramebuffer, fbo);
        g.BindFramebuffer(DrawFramebuffer, into.Id);
        g.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        g.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        var g = Functions();
        if (g is null || fbo == 0) return;
        uint id = color;
        if (id != 0) g.DeleteRenderbuffers(1, &id);
        id = depth;
        if (id != 0) g.DeleteRenderbuffers(1, &id);
        id = fbo;
        g.DeleteFramebuffers(1, &id);
        fbo = color = depth = 0;
    }

    public void Dispose() => Release();

    private static Gl? Functions()
    {
        if (glLooked) return gl;
        glLooked = true;
        gl = Gl.Load();
        return gl;
    }

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint, int*, void> GetIntegerv;

        public static Gl? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            var g = new Gl();
            bool ok = true;
            nint F(string name)
            {
                // The loader keeps each function in a variable named after it.
                if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot)) { ok = false; return 0; }
                nint f = *(nint*)slot;
                if (f == 0) ok = false;
                return f;
            }
            g.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glGenFramebuffers");
            g.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteFramebuffers");
            g.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)F("glBindFramebuffer");
            g.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
            g.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteRenderbuffers");
            g.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)F("glBindRenderbuffer");
            g.RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)F("glRenderbufferStorageMultisample");
            g.FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)F("glFramebufferRenderbuffer");
            g.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)F("glCheckFramebufferStatus");
            g.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)F("glBlitFramebuffer");
            g.GetIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
            return ok ? g : null;
        }
    }
}
