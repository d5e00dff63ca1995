namespace Featherfall;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("featherfall: the desktop window is not built yet.");
        return 0;
    }
}
