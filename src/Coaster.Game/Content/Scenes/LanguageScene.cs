using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Content.Scenes;

/// <summary>The pieces of a built language picker that its host screen wires up.</summary>
public sealed record LanguagePicker(GameObject Root, SelectLangauge Select, Button Next);

/// <summary>
/// The language picker: fifteen buttons in the languages' own names on a panel, a marker behind the
/// chosen one, and a header and next button that speak the chosen language. The splash screen embeds
/// the panel (<see cref="BuildPicker"/>); the scene of its own lets it be opened directly.
/// </summary>
public static class LanguageScene
{
    public const string SceneName = "LanguagePicker";

    private const int Columns = 5;
    private static readonly Vector2 ButtonSize = new(196, 84);
    private static readonly Vector2 Gap = new(20, 22);
    private static readonly Vector2 MarkerPadding = new(14, 14);

    private static readonly Color Backdrop = Color.FromHex("#14213D");
    private static readonly Color BackdropGlow = Color.FromHex("#1F3A6B");
    private static readonly Color PanelColour = Color.FromHex("#F6F1E4");
    private static readonly Color HeaderBand = Color.FromHex("#E8873A");
    private static readonly Color ButtonColour = Color.FromHex("#FFFFFF");
    private static readonly Color ButtonText = Color.FromHex("#22304D");
    private static readonly Color MarkerColour = Color.FromHex("#FFC233");
    private static readonly Color NextColour = Color.FromHex("#35A865");
    private static readonly Color TextShadow = Color.FromHex("#00000066");

    public static void Build(World world)
    {
        var canvasObject = new GameObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>().Expand = true;

        var backdrop = Panel(world, "Backdrop", canvasObject.Transform, Backdrop);
        backdrop.Rect.Stretch();
        backdrop.RaycastTarget = false;
        // Two soft discs behind the panel keep the backdrop from looking flat.
        Disc(world, "GlowLeft", canvasObject.Transform, new Vector2(0.08f, 0.85f), 520);
        Disc(world, "GlowRight", canvasObject.Transform, new Vector2(0.95f, 0.1f), 640);

        var picker = BuildPicker(world, canvasObject.Transform);
        picker.Next.Clicked += _ =>
        {
            if (world.Scenes.IsRegistered("Menu")) world.Scenes.LoadScene("Menu");
        };
        // Back leaves the page the way its next button does.
        canvasObject.AddComponent<Coaster.Game.Frontend.BackKey>().Scene = "Menu";
    }

    /// <summary>
    /// Builds the picker panel ("LangaugeBg") under <paramref name="parent"/> (a canvas or a full-screen
    /// element). The marker starts on English; the header and next button show English texts.
    /// </summary>
    public static LanguagePicker BuildPicker(World world, Transform parent)
    {
        var table = TextTable.Shared(world.Services.Log);

        var panel = Panel(world, "LangaugeBg", parent, PanelColour);
        panel.CornerRadius = 28;
        panel.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(1120, 620), Vector2.Zero);

        var band = Panel(world, "HeaderBand", panel.Transform, HeaderBand);
        band.CornerRadius = 28;
        band.RaycastTarget = false;
        band.Rect.Anchor(new Vector2(0.5f, 1f), new Vector2(1120, 116), Vector2.Zero);

        var header = Label(world, "SelLangauge", band.Transform, table.Get(Languages.English, TextGroups.PickerHeaderKey), 46, Color.White);
        header.Rect.Stretch(40, 10, 40, 10);
        header.Outline = TextShadow;

        var grid = new GameObject(world, "Languages", panel.Transform).AddComponent<RectTransform>();
        var rows = (Languages.Count + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * ButtonSize.X + (Columns - 1) * Gap.X, rows * ButtonSize.Y + (rows - 1) * Gap.Y);
        grid.Anchor(new Vector2(0.5f, 0.5f), gridSize, new Vector2(0, 8));

        // The marker is made before the buttons so it draws behind them, as a frame around the choice.
        var marker = Panel(world, "Point", grid.Transform, MarkerColour);
        marker.CornerRadius = 22;
        marker.RaycastTarget = false;
        marker.Rect.Anchor(new Vector2(0, 1), ButtonSize + MarkerPadding * 2, CellCentre(0), new Vector2(0.5f, 0.5f));

        var select = panel.GameObject.AddComponent<SelectLangauge>();
        select.Point = marker.GameObject;
        select.SelLangauge = header;

        for (var value = 1; value <= Languages.Count; value++)
        {
            var button = Panel(world, "Language" + value, grid.Transform, ButtonColour);
            button.CornerRadius = 16;
            button.Rect.Anchor(new Vector2(0, 1), ButtonSize, CellCentre(value - 1), new Vector2(0.5f, 0.5f));
            var name = Label(world, "Name", button.Transform, table.Get(value, TextGroups.LanguageNameKey), 28, ButtonText);
            name.Rect.Stretch(6, 6, 6, 6);
            var chosen = value;
            button.GameObject.AddComponent<Button>().Clicked += _ => select.Select(chosen);
            select.SelectBtn[value - 1] = button.GameObject;
        }

        var next = Panel(world, "NextBtn", panel.Transform, NextColour);
        next.CornerRadius = 22;
        next.Rect.Anchor(new Vector2(1, 0), new Vector2(280, 86), new Vector2(-40, 36), new Vector2(1, 0));
        var nextText = Label(world, "NextLC", next.Transform, table.Get(Languages.English, TextGroups.PickerNextKey), 38, Color.White);
        nextText.Rect.Stretch(12, 6, 12, 6);
        select.NextLC = nextText;
        var nextButton = next.GameObject.AddComponent<Button>();

        return new LanguagePicker(panel.GameObject, select, nextButton);
    }

    // Centre of grid cell i from the grid's top-left corner. Buttons and marker pivot on their centres,
    // so the picker moves the marker by pivot points.
    private static Vector2 CellCentre(int i) =>
        new((i % Columns) * (ButtonSize.X + Gap.X) + ButtonSize.X / 2f, -((i / Columns) * (ButtonSize.Y + Gap.Y) + ButtonSize.Y / 2f));

    private static Image Panel(World world, string name, Transform parent, Color colour)
    {
        var image = new GameObject(world, name, parent).AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    private static void Disc(World world, string name, Transform parent, Vector2 anchor, float size)
    {
        var disc = Panel(world, name, parent, BackdropGlow);
        disc.CornerRadius = size / 2f;
        disc.RaycastTarget = false;
        disc.Rect.Anchor(anchor, new Vector2(size, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
    }

    private static UiText Label(World world, string name, Transform parent, string text, float size, Color colour)
    {
        var label = new GameObject(world, name, parent).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Bold = true;
        return label;
    }
}
