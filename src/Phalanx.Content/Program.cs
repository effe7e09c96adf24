namespace Phalanx.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        string? sheet = args.Length == 5 && args[3] == "--sheet" ? args[4] : null;
        if ((args.Length != 3 && sheet == null) || args[0] != "build")
        {
            Console.Error.WriteLine("usage: Phalanx.Content build <content-dir> <out-dir> [--sheet <contact-sheet.png>]");
            return 2;
        }
        var diags = Compiler.Build(args[1], args[2], sheet);
        foreach (var d in diags) Console.Error.WriteLine(d);
        if (diags.Count > 0)
        {
            Console.Error.WriteLine($"content: {diags.Count} error(s)");
            return 1;
        }
        return 0;
    }
}
