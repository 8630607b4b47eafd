using System.Numerics;
using Coaster.Desktop.Text;
using Coaster.Game.Content;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Localisation;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using SkiaSharp;

namespace Coaster.Desktop.Tests;

/// <summary>
/// The screens as the window draws them, at four window sizes in all fifteen languages: every text shaped with
/// the window's own fonts fits its box at a readable size, the controls a player can reach do not overlap, and
/// nothing on screen runs out of the window.
/// </summary>
[Collection("Layout")]
public sealed class LayoutTests : IDisposable
{
    /// <summary>Smallest text, in window pixels, a player is expected to read.</summary>
    private const float Readable = 12f;

    /// <summary>Shrinking to fit may take a text down to this share of the size it was laid out at, no further.</summary>
    private const float Shrink = 0.6f;

    private readonly FontTable _fonts = new(_ => { });
    private readonly TextLayout _layout;

    public LayoutTests() => _layout = new TextLayout(_fonts);

    public void Dispose()
    {
        _layout.Dispose();
        _fonts.Dispose();
    }

    private static readonly (int W, int H)[] Sizes = [(800, 600), (1280, 720), (1920, 1080), (2560, 1080)];

    public static TheoryData<string> Screens() => new()
    {
        "Hud", "Pause", "Crash", "Complete", "Fail", "Tutorial", "Turning", MainMenuScene.Name, "ShipSelection", "LevelSelection",
        LanguageScene.SceneName, "Notice", "Picker", "Bonus",
    };

    /// <summary>Pictures that must not lie over one another when both are drawn: a hint over the words it points at, a banner under a lesson card.</summary>
    private static readonly (string A, string B)[] Apart =
    [
        ("Hand1", "SubmittBtn"), ("Showtutimg", "TicketsBtn"), ("Showtutimg", "CoinsBtn"), ("Showtutimg", "Timertext"),
        ("Showtutorialcollider", "TicketsBtn"), ("Showtutorialcollider", "Showtutimg"), ("Slowwarning", "Accelobj"), ("Fastwarning", "Accelobj"),
        ("Slowwarning", "Deaccelobj"), ("Fastwarning", "Deaccelobj"), ("Loading", "PrivacyCard"), ("Loading", "ThanksCard"), ("Loading", "LangaugeBg"),
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_and_no_control_overlaps_or_leaves_the_window(string screen)
    {
        Assert.True(_fonts.Usable, "the window's fonts are missing");
        var problems = new List<string>();
        for (var language = 1; language <= Languages.Count; language++)
        {
            var (world, host) = Open(screen, language, Sizes[0].W, Sizes[0].H);
            foreach (var (w, h) in Sizes)
            {
                // The same screen in a window of another size, as after a resize.
                world.Input.ScreenSize = new Vector2(w, h);
                host.Frame();
                Check(world, w, h, $"{screen} {w}x{h} {Languages.CodeOf(language)}", problems);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    private static (World, HeadlessHost) Open(string screen, int language, int w, int h)
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(w, h);
        GameScenes.RegisterAll(world);
        var store = world.Services.Storage;
        store.SetInt(StoredKeys.Langauge, language);
        store.SetInt(StoredKeys.IngameHelp, 10);
        store.SetInt(StoredKeys.TicketCount, 5);
        var host = new HeadlessHost(world, 0.02f);
        switch (screen)
        {
            case "Hud" or "Pause" or "Crash" or "Complete" or "Fail":
                world.Scenes.LoadScene(LevelStart.Select(1, 1));
                // The driving controls are up after the opening flight.
                host.RunSeconds(8f);
                var ui = UIcontrol.Obj!;
                switch (screen)
                {
                    case "Pause":
                        ui.PauseBtnClick();
                        break;
                    case "Crash":
                        Coaster.Game.Ride.Engine.Obj!.Damagecart(true, 5);
                        break;
                    case "Complete":
                        ui.LevelComplete!.SetActive(true);
                        break;
                    case "Fail":
                        ui.Showlevelfailnow();
                        break;
                }
                // Past the end screens' opening animations.
                if (screen != "Hud") host.RunSeconds(6f);
                break;
            case "Tutorial" or "Turning":
            {
                world.Scenes.LoadScene(LevelStart.Select(1, screen == "Tutorial" ? 1 : 2));
                host.RunSeconds(9f);
                // Every lesson picture at once, with the speed cues and the picture replay.
                var help = Coaster.Game.Session.Helplevel.Obj!;
                foreach (var go in new[] { screen == "Tutorial" ? help.Accelobj : help.Turnobj, help.Showtutorialcollider, help.Showtutimg })
                    go?.SetActive(true);
                world.Tweens.CancelFor(help.Showtutimg!);
                world.Tweens.Fade(help.Showtutimg!, 1f, 0f);
                var cues = world.FindObjectOfType<Ridecues>()!;
                cues.Slowwarning!.SetActive(true);
                host.RunSeconds(1f);
                break;
            }
            case "Notice" or "Picker" or "Bonus":
            {
                // The first start: no notice accepted yet.
                world.Scenes.LoadScene("SplashScreen");
                host.RunSeconds(3f);
                var splash = Coaster.Game.Frontend.SplashScript.instance!;
                if (screen != "Notice") splash.AcceptBtnPrivacyPolicy();
                host.RunSeconds(1f);
                if (screen == "Bonus") splash.OffLang();
                host.RunSeconds(2f);
                break;
            }
            default:
                world.Scenes.LoadScene(screen);
                // Past the entrance: the main menu's side buttons slide in and its play button shows at 5.2 s.
                host.RunSeconds(screen == MainMenuScene.Name ? 7f : 3f);
                break;
        }
        return (world, host);
    }

    private void Check(World world, int w, int h, string where, List<string> problems)
    {
        var screenRect = new Rect(0, 0, w, h);
        var controls = new List<(Behaviour Control, Rect Box)>();
        foreach (var canvas in world.Ui.ActiveCanvases())
        {
            var scale = canvas.ScaleFactor;
            var drawn = new List<Graphic>();
            world.Ui.DrawList(canvas, drawn);
            foreach (var g in drawn)
            {
                var r = g.Rect.DrawnRect;
                var box = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
                if (box.Width < 1f || box.Height < 1f) continue; // animating in from nothing
                if (g is UiText t && t.Text.Trim().Length > 0 && t.Color.A > 0.05f)
                {
                    var style = new TextStyle(MathF.Round(t.FontSize * scale * 2f) / 2f, t.Bold, t.LineSpacing, SKColors.White, SKColors.Empty, HAlign.Center, VAlign.Middle, t.BestFit);
                    var (size, tw, th) = _layout.Fit(t.Text, style, box.Width, box.Height);
                    var label = $"{where}: text {Path(g)} \"{t.Text.Replace('\n', ' ')}\"";
                    if (size < MathF.Min(Readable, style.Size) - 0.01f || size < style.Size * Shrink - 0.01f)
                        problems.Add($"{label} shrinks to {size:0.#} px from {style.Size:0.#}");
                    if (tw > box.Width + 1f || th > box.Height + 1f) problems.Add($"{label} overflows its {box.Width:0}x{box.Height:0} box ({tw:0}x{th:0})");
                    if (!Inside(box, screenRect)) problems.Add($"{label} runs out of the window at {box}");
                }
                if (g.GameObject.GetComponent<Button>() is { Interactable: true } b) controls.Add((b, box));
                else if (g.GameObject.GetComponent<Bar>() is { Interactable: true } bar) controls.Add((bar, box));
            }
        }
        var named = new Dictionary<string, Rect>(StringComparer.Ordinal);
        foreach (var canvas in world.Ui.ActiveCanvases())
        {
            var drawn = new List<Graphic>();
            world.Ui.DrawList(canvas, drawn);
            foreach (var g in drawn)
            {
                var r = g.Rect.DrawnRect;
                var box = new Rect(r.X * canvas.ScaleFactor, r.Y * canvas.ScaleFactor, r.Width * canvas.ScaleFactor, r.Height * canvas.ScaleFactor);
                if (box.Width >= 1f && box.Height >= 1f && g.Color.A > 0.05f) named.TryAdd(g.GameObject.Name, box);
            }
        }
        foreach (var (a, b) in Apart)
            if (named.TryGetValue(a, out var ra) && named.TryGetValue(b, out var rb) && Overlap(ra, rb) > 4f)
                problems.Add($"{where}: {a} lies over {b}");
        // The end screens' three buttons stand centred on their card.
        if (named.TryGetValue("HOME", out var home) && named.TryGetValue("RETRY", out var retry) && named.TryGetValue("NEXT", out var next) &&
            MathF.Abs(home.X + (next.X + next.Width) - 2f * (retry.X + retry.Width / 2f)) > 4f)
            problems.Add($"{where}: the end screen's buttons are not centred on Retry");

        // Only what a finger can reach counts: the control is what a press on its centre lands on.
        var reachable = controls.Where(c => world.Ui.HandlerAt(Centre(c.Box)) == c.Control).ToList();
        foreach (var c in reachable)
            if (!Inside(c.Box, screenRect)) problems.Add($"{where}: control {Path(c.Control)} is not wholly in the window ({c.Box})");
        for (var i = 0; i < reachable.Count; i++)
            for (var j = i + 1; j < reachable.Count; j++)
                if (Overlap(reachable[i].Box, reachable[j].Box) > 4f)
                    problems.Add($"{where}: controls {Path(reachable[i].Control)} and {Path(reachable[j].Control)} overlap");
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.X + inner.Width <= outer.X + outer.Width + 1f && inner.Y + inner.Height <= outer.Y + outer.Height + 1f;

    private static float Overlap(Rect a, Rect b)
    {
        var x = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        var y = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? x * y : 0f;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null && names.Count < 3; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }
}

[CollectionDefinition("Layout", DisableParallelization = true)]
public sealed class LayoutCollection;
