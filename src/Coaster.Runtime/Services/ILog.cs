namespace Coaster.Runtime.Services;

/// <summary>Plain diagnostic lines ("in check finish", "Time up"); never a secret.</summary>
public interface ILog
{
    void Info(string line);
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Info(string line) => _lines.Add(line);
}
