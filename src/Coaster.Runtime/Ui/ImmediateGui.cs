using System.Numerics;

namespace Coaster.Runtime.Ui;

/// <summary>One debug label: its text, and a number drawn after it when the label counts something.</summary>
public readonly record struct GuiLabel(Vector2 Position, string Text, long? Number);

/// <summary>Debug labels added during the GUI pass; the host draws them on top of everything.</summary>
public sealed class ImmediateGui
{
    private readonly List<GuiLabel> _labels = new();

    public IReadOnlyList<GuiLabel> Labels => _labels;

    /// <summary>A label at a screen point (pixels from the top left, as immediate GUIs count).</summary>
    public void Label(Vector2 position, string text) => _labels.Add(new GuiLabel(position, text, null));

    /// <summary>
    /// A label of a fixed text followed by a number that changes from frame to frame ("frame 42"): the number is
    /// kept apart, so a counter ticking every frame makes no new string.
    /// </summary>
    public void Label(Vector2 position, string text, long number) => _labels.Add(new GuiLabel(position, text, number));

    internal void Clear() => _labels.Clear();
}
