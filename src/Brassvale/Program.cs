namespace Brassvale;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Brassvale: the window host is not wired yet.");
        return 1;
    }
}
