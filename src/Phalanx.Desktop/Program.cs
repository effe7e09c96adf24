namespace Phalanx.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window and main loop arrive with the desktop backend.
        Console.WriteLine("Phalanx");
        return 0;
    }
}
