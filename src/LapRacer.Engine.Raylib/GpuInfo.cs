using System.Runtime.InteropServices;

namespace LapRacer.Engine.Raylib;

/// <summary>The graphics driver's own description of the current OpenGL context, for the log and crash reports.</summary>
static class GpuInfo
{
    const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"renderer (vendor), OpenGL version"; call on the thread that owns the window's context.</summary>
    public static unsafe string Read()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var address))
            return "unknown (no " + library + ")";
        var getString = (delegate* unmanaged<uint, byte*>)address;
        string Text(uint name) => Marshal.PtrToStringUTF8((nint)getString(name)) ?? "?";
        return $"{Text(Renderer)} ({Text(Vendor)}), OpenGL {Text(Version)}";
    }
}
