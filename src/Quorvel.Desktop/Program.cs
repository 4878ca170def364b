namespace Quorvel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quorvel desktop host is being built.");
        return 0;
    }
}
