namespace Bluelight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Bluelight: the window arrives with the desktop front end.");
        return args.Length == 0 ? 0 : 0;
    }
}
