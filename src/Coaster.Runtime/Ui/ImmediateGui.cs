using System.Numerics;

namespace Coaster.Runtime.Ui;

/// <summary>Debug labels added during the GUI pass; the host draws them on top of everything.</summary>
public sealed class ImmediateGui
{
    private readonly List<(Vector2 Position, string Text)> _labels = new();

    public IReadOnlyList<(Vector2 Position, string Text)> Labels => _labels;

    /// <summary>A label at a screen point (pixels from the top left, as immediate GUIs count).</summary>
    public void Label(Vector2 position, string text) => _labels.Add((position, text));

    internal void Clear() => _labels.Clear();
}
