namespace Phalanx.Content;

/// <summary>One problem in the content, at a 1-based line and column of a source file (0 when the
/// problem belongs to the whole file).</summary>
public sealed record Diagnostic(string File, int Row, int Column, string Message)
{
    public override string ToString() => $"{File}:{Row}:{Column}: {Message}";
}

public sealed class DiagnosticBag
{
    private readonly List<Diagnostic> items = new();

    public IReadOnlyList<Diagnostic> Items => items;
    public bool HasErrors => items.Count > 0;

    public void Add(string file, int row, int column, string message) => items.Add(new Diagnostic(file, row, column, message));
}
