using System.Runtime.InteropServices;

namespace Surf.Desktop.Rendering;

/// <summary>The few rlgl calls the binding leaves out: instanced and plain vertex-array draws.</summary>
static unsafe partial class NativeGl
{
    const string Lib = "raylib";

    public const int Float = 0x1406;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlDrawVertexArray")]
    public static extern void DrawVertexArray(int offset, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlDrawVertexArrayElements")]
    public static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlDrawVertexArrayInstanced")]
    public static extern void DrawVertexArrayInstanced(int offset, int count, int instances);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static extern void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlSetVertexAttributeDivisor")]
    public static extern void SetVertexAttributeDivisor(uint index, int divisor);
}

/// <summary>Plain OpenGL entry points that raylib loaded but does not wrap, read from its loader's
/// function-pointer table.</summary>
public static unsafe class GlDirect
{
    const uint DepthBufferBit = 0x00000100, StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000;
    const uint SamplesQuery = 0x80A9, RendererQuery = 0x1F01;
    // NOTE: static on purpose: these are the GL library's own entry points, which raylib's loader fills once for
    // the process and every context of ours calls through; they are looked up on first use and kept.
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, byte*> _getString;

    /// <summary>The GL_RENDERER string of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name).</summary>
    public static string Renderer()
    {
        if (_getString == null)
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            _getString = *(delegate* unmanaged<uint, byte*>*)NativeLibrary.GetExport(lib, "glad_glGetString");
        }
        if (_getString == null) return "";
        byte* s = _getString(RendererQuery);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Samples per pixel of the bound framebuffer: 0 or 1 without multisampling.</summary>
    public static int Samples()
    {
        if (_getIntegerv == null)
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            _getIntegerv = *(delegate* unmanaged<uint, int*, void>*)NativeLibrary.GetExport(lib, "glad_glGetIntegerv");
        }
        if (_getIntegerv == null) return 0;
        int samples = 0;
        _getIntegerv(SamplesQuery, &samples);
        return samples;
    }

    /// <summary>Clears the picture, the depth and the stencil of the bound framebuffer to the colour. The three
    /// go together: the software rasteriser clears a packed depth+stencil buffer in one sweep only when both of
    /// its parts are cleared (depth alone takes a masked read-modify-write of every pixel). A framebuffer
    /// without a stencil ignores that bit.</summary>
    public static void ClearAll(Raylib_cs.Color color)
    {
        Raylib_cs.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Clears the depth buffer (of the bound framebuffer), keeping the picture; the stencil goes with
    /// it for the same reason as in <see cref="ClearAll"/> (nothing of ours uses it).</summary>
    public static void ClearDepth() => Clear(DepthBufferBit | StencilBufferBit);

    // Process-wide GL entry points, as above.
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Linear = 0x2601;

    /// <summary>Stretches the colour of framebuffer <paramref name="from"/> over the window's (bilinear).</summary>
    public static void BlitToWindow(uint from, int width, int height, int windowWidth, int windowHeight)
    {
        if (_blit == null)
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            _blit = *(delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)NativeLibrary.GetExport(lib, "glad_glBlitFramebuffer");
            _bindFramebuffer = *(delegate* unmanaged<uint, uint, void>*)NativeLibrary.GetExport(lib, "glad_glBindFramebuffer");
        }
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, width, height, 0, 0, windowWidth, windowHeight, ColorBufferBit, Linear);
        _bindFramebuffer(ReadFramebuffer, 0);
    }

    static void Clear(uint bits)
    {
        if (_clear == null)
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            _clear = *(delegate* unmanaged<uint, void>*)NativeLibrary.GetExport(lib, "glad_glClear");
        }
        if (_clear != null) _clear(bits);
    }
}
