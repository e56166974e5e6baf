namespace Lapyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lapyard desktop host: not built yet.");
        return 0;
    }
}
