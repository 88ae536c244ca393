using System.Runtime.InteropServices;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Plain same-size copies between framebuffers with glBlitFramebuffer, which Mesa's software
/// renderer can do as a memory copy instead of shading every pixel of a full-screen quad. The
/// entry point is looked up once through GLX (Raylib-cs binds raylib's wrapper without its
/// arguments); when it cannot be found, <see cref="Available"/> is false and callers draw a quad.
/// </summary>
internal static unsafe class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;
    private static bool s_looked;

    /// <summary>Whether the fast copy can be used (looked up on first use, after the window exists).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Lookup("glBlitFramebuffer");
                if (s_blit == null)
                {
                    Log.Warning("glBlitFramebuffer was not found; plain copies draw full-screen quads");
                }
            }
            return s_blit != null;
        }
    }

    /// <summary>Copies the colour of one framebuffer (0: the window) into another of the same size; leaves the destination bound.</summary>
    public static void Copy(uint sourceFramebuffer, uint destinationFramebuffer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, sourceFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, destinationFramebuffer);
        s_blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, destinationFramebuffer);
    }

    /// <summary>The address of a GL entry point through GLX, or 0.</summary>
    public static nint Lookup(string name)
    {
        try
        {
            nint lib = NativeLibrary.Load("libGL.so.1");
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out nint getProc))
            {
                return 0;
            }
            nint text = Marshal.StringToHGlobalAnsi(name);
            try
            {
                return ((delegate* unmanaged<nint, nint>)getProc)(text);
            }
            finally
            {
                Marshal.FreeHGlobal(text);
            }
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
