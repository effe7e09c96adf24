namespace Phalanx.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "build")
        {
            Console.Error.WriteLine("usage: Phalanx.Content build <content-dir> <out-dir>");
            return 2;
        }
        var diags = Compiler.Build(args[1], args[2]);
        foreach (var d in diags) Console.Error.WriteLine(d);
        if (diags.Count > 0)
        {
            Console.Error.WriteLine($"content: {diags.Count} error(s)");
            return 1;
        }
        return 0;
    }
}
