/*
 * Prints what the figures were measured on, in two halves because one of them needs graphics.
 * PrintHost can run at once and reads the processor, memory, system, runtime and build type.
 * PrintRenderer asks the GL driver for its strings through a function pointer obtained from SDL,
 * so it has to wait for a current context. A missing processor name or SDL library gives
 * placeholder text instead of ending the run.
 */
using System.Runtime;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Brassvale.Bench;

/// <summary>What the figures were measured on: processor, system, runtime and the GL renderer.</summary>
internal static class Machine
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static void PrintHost(TextWriter output)
    {
        output.WriteLine("machine: " + Environment.ProcessorCount + " logical cores, " + CpuModel() + ", " + TotalMemory());
        output.WriteLine("  system: " + RuntimeInformation.OSDescription + " (" + RuntimeInformation.OSArchitecture + ")");
        output.WriteLine("  runtime: " + RuntimeInformation.FrameworkDescription + ", " + (GCSettings.IsServerGC ? "server" : "workstation")
            + " GC, " + (GCSettings.LatencyMode) + ", optimized build: " + IsOptimized());
    }

    /// <summary>Needs the GL context current: call from inside a frame.</summary>
    public static void PrintRenderer(TextWriter output, GraphicsDevice device)
    {
        output.WriteLine("  renderer: " + GlString(GlRenderer) + " | " + GlString(GlVendor) + " | GL " + GlString(GlVersion));
        output.WriteLine("  adapter: " + device.Adapter.Description + ", profile " + device.GraphicsProfile
            + ", SDL_VIDEODRIVER=" + (Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "(unset)"));
    }

    private static bool IsOptimized()
    {
        // Looks at the assembly that holds GameManager, not at the bench's own, so the line tells
        // how the simulation was built.
        var debuggable = typeof(Brassvale.Sim.GameManager).Assembly
            .GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
        // An assembly without the attribute counts as optimized, since nothing in it tells the JIT
        // to hold back.
        return debuggable.Length == 0 || !((System.Diagnostics.DebuggableAttribute)debuggable[0]).IsJITOptimizerDisabled;
    }

    private static string CpuModel()
    {
        try
        {
            // Where this file does not exist, the open fails with a kind of IOException and the
            // method falls through to the placeholder, as it does when no line matches. The first
            // match wins: "model name : Foo 3000" gives "Foo 3000".
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (line.StartsWith("model name", StringComparison.Ordinal))
                    return line[(line.IndexOf(':') + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return "unknown processor";
    }

    private static string TotalMemory()
    {
        // This is the memory the garbage collector may use, so a container's limit shows here
        // instead of the machine's full memory. 17179869184 bytes print as 16.0 GiB.
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (bytes / (1024.0 * 1024 * 1024)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " GiB memory";
    }

    // MonoGame keeps its GL entry points to itself; SDL hands out the same ones.
    private static unsafe string GlString(uint name)
    {
        try
        {
            if (!TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var getProc))
                return "(SDL not found)";
            var procName = "glGetString\0"u8;
            IntPtr glGetString;
            // Native code reads the name up to its zero byte, and the pointer has to stay fixed
            // for the length of the call.
            fixed (byte* p = procName)
                glGetString = ((delegate* unmanaged<byte*, IntPtr>)getProc)(p);
            if (glGetString == IntPtr.Zero)
                return "(glGetString not found)";
            // The returned text belongs to the GL driver: it is copied into a managed string and
            // must not be freed.
            var text = ((delegate* unmanaged<uint, byte*>)glGetString)(name);
            return text == null ? "(none)" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "(none)";
        }
        catch (DllNotFoundException)
        {
            return "(SDL not found)";
        }
    }

    private static bool TryLoadSdl(out IntPtr handle)
    {
        // The library in the program's own runtimes folder is tried first, then the system's by
        // name. Every runtime identifier that does not start with linux-arm64 takes the linux-x64
        // folder.
        var bundled = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier.StartsWith("linux-arm64", StringComparison.Ordinal) ? "linux-arm64" : "linux-x64", "native", "libSDL2-2.0.so.0");
        return NativeLibrary.TryLoad(bundled, out handle) || NativeLibrary.TryLoad("libSDL2-2.0.so.0", out handle);
    }
}
