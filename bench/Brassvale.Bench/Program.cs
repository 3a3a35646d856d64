namespace Brassvale.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        SimBench.Run();
        return 0;
    }
}
