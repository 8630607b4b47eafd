namespace Coaster.Runtime.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain diagnostic lines ("in check finish", "Time up"); never a secret.</summary>
public interface ILog
{
    void Info(string line);

    /// <summary>Something went wrong and the game carried on around it (a bad file, a refused value).</summary>
    void Warning(string line) => Info(line);

    /// <summary>Something the player loses by (progress not saved, a crash caught at the top).</summary>
    void Error(string line) => Info(line);
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/> (texts) or <see cref="Entries"/> (with levels).</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly List<(LogLevel Level, string Line)> _entries = new();
    private readonly Lock _gate = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Info(string line) => Add(LogLevel.Info, line);
    public void Warning(string line) => Add(LogLevel.Warning, line);
    public void Error(string line) => Add(LogLevel.Error, line);

    private void Add(LogLevel level, string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            _entries.Add((level, line));
        }
    }
}
