namespace Blockway;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("The desktop host is not wired yet.");
        return 1;
    }
}
