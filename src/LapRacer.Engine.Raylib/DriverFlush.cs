using System.Runtime.InteropServices;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// OpenGL's glFlush, which Raylib does not expose: hands the driver the draws sent so far, without waiting for them.
/// A software driver rasterises on its own threads only what it has been handed, so a frame handed over in a few
/// pieces is rasterised while its next piece is still being sent. Where no OpenGL library with the call is found,
/// <see cref="Flush"/> does nothing and the driver starts at the frame's end, as it would anyway.
/// </summary>
internal sealed unsafe class DriverFlush
{
    static readonly string[] Libraries = { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
    readonly delegate* unmanaged<void> glFlush;

    public DriverFlush()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var call))
            {
                glFlush = (delegate* unmanaged<void>)call;
                return;
            }
        }
    }

    /// <summary>Hands over what is sent; draws through Raylib's own batch must have been drawn first.</summary>
    public void Flush()
    {
        if (glFlush != null) glFlush();
    }
}
