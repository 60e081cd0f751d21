namespace Dustline.Platform.Runtime;

/// <summary>The platform log: plain lines and error lines. Keeps the recent lines for tests and tools.</summary>
public sealed class GameLog
{
    readonly object _gate = new();
    readonly List<string> _lines = new();
    readonly List<string> _errors = new();

    /// <summary>Where plain lines go besides memory (stdout by default; null to keep them quiet).</summary>
    public TextWriter? Out { get; set; } = Console.Out;

    /// <summary>Where error lines go besides memory.</summary>
    public TextWriter? ErrorOut { get; set; } = Console.Error;

    public int MaxKept { get; set; } = 2000;

    public void Info(string line)
    {
        lock (_gate) { Keep(_lines, line); }
        Out?.WriteLine(line);
    }

    public void Error(string line)
    {
        lock (_gate) { Keep(_errors, line); Keep(_lines, line); }
        ErrorOut?.WriteLine(line);
    }

    void Keep(List<string> list, string line)
    {
        if (list.Count >= MaxKept) list.RemoveAt(0);
        list.Add(line);
    }

    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }
}
