using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Frontend;

/// <summary>Keeps its text on one line: a line break written into it (by a language change, say) becomes a space.</summary>
public sealed class OneLine : Behaviour
{
    private UiText? _text;

    protected override void Awake() => _text = GetComponent<UiText>();

    protected override void LateUpdate()
    {
        if (_text != null && _text.Text.Contains('\n', StringComparison.Ordinal)) _text.Text = _text.Text.Replace('\n', ' ');
    }
}
