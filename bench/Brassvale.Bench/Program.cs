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

        // Parts can be picked by name (device, sim, save, pictures, picture-memory, music, startup, footprint, balance); the report is all of them.
        bool Part(string name) => args.Length == 0 || Array.IndexOf(args, name) >= 0;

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
