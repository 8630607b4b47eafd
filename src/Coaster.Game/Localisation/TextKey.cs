using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Localisation;

/// <summary>
/// Marks a text that the scene's <see cref="Langauge"/> writes from the text table by key, alongside its
/// slots: the game's own labels (<see cref="TextGroups.GameKeys"/>) and further copies of a slot's text
/// (a second confirm panel, a button that reads like an end-screen button).
/// </summary>
public sealed class TextKey : Behaviour
{
    public string Key = "";

    /// <summary>Marks <paramref name="text"/> with <paramref name="key"/> and gives it the English text until the language is applied.</summary>
    public static UiText On(UiText text, string key)
    {
        var mark = text.GetComponent<TextKey>() ?? text.GameObject.AddComponent<TextKey>();
        mark.Key = key;
        text.Text = TextTable.Shared(text.World.Services.Log).Get(Languages.English, key);
        return text;
    }
}
