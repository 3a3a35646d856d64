using System.Diagnostics;

namespace Brassvale.Bench;

/// <summary>
/// The performance report in one run: machine, UI, real screens, simulation, scripted play, start-up, memory and
/// the balance simulator, then every figure against its goal.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var clock = Stopwatch.StartNew();
        Console.WriteLine("Brassvale bench — " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture));
        Machine.PrintHost(Console.Out);

        // Parts can be picked by name (device, sim, save, pictures, picture-memory, music, startup, footprint,
        // allocation, frames, balance); the report is all of them. "--before DIR" names a checkout of an older build
        // for the frames part to run beside this one.
        var before = Array.IndexOf(args, "--before") is var b and >= 0 && b + 1 < args.Length ? args[b + 1] : null;
        var parts = args.Where((a, i) => a != "--before" && (i == 0 || args[i - 1] != "--before")).ToArray();
        bool Part(string name) => parts.Length == 0 || Array.IndexOf(parts, name) >= 0;

        if (Part("device"))
        {
            using var device = new DeviceBench();
            device.Run();
            if (device.Failure is { } failure)
            {
                Console.WriteLine("the device part of the bench failed: " + failure);
                return 1;
            }
        }

        if (Part("sim"))
        {
            Console.WriteLine();
            SimBench.Run();
        }
        if (Part("save"))
            SaveBench.Run();
        if (Part("pictures"))
        {
            Console.WriteLine();
            PictureBench.Run();
        }
        if (Part("picture-memory"))
        {
            Console.WriteLine();
            PictureMemoryBench.Run();
        }
        if (Part("music"))
        {
            Console.WriteLine();
            MusicBench.Run();
        }
        if (Part("startup"))
        {
            Console.WriteLine();
            StartupBench.Run();
        }
        if (Part("allocation"))
        {
            Console.WriteLine();
            AllocationBench.Run();
        }
        if (Part("frames"))
        {
            Console.WriteLine();
            FrameCpuBench.Run(before);
        }
        if (Part("footprint"))
        {
            Console.WriteLine();
            FootprintBench.Run();
        }
        if (Part("balance"))
        {
            Console.WriteLine();
            BalanceBench.Run();
        }

        Report.Print(Console.Out);
        Console.WriteLine($"(bench took {clock.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }
}
