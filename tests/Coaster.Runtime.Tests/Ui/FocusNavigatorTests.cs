/*
 * Checks which button has the keyboard focus in a headless 1280 by 720 scene, and that Enter
 * presses it. The constructor lays out buttons around the centre, adds the navigator and runs one
 * frame, so tests begin with the focus on Middle. Tap sends keys through the host, and clicks are
 * collected by button name in _clicks. Changes to the scene are noticed only after a while, so
 * those tests run for two LookAgain periods before they look at Focused. FocusRowTests builds its
 * own scene to test moves between rows.
 */
using System.Numerics;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tests.Ui;

public sealed class FocusNavigatorTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly List<string> _clicks = new();
    private readonly FocusNavigator _nav;

    public FocusNavigatorTests()
    {
        _host = new HeadlessHost(_world);
        _world.Input.ScreenSize = new Vector2(1280, 720);
        _nav = _world.Build(() =>
        {
            // Offsets are from the screen centre with y pointing up, so Below at -200 is reached
            // with Down.
            var root = new GameObject(_world, "Canvas");
            root.AddComponent<Canvas>();
            Button("Left", root, new Vector2(-300, 0));
            Button("Middle", root, new Vector2(0, 0));
            Button("Right", root, new Vector2(300, 0));
            Button("Below", root, new Vector2(0, -200));
            // Sits straight above Middle, where Up would find it if disabled buttons counted.
            Button("Off", root, new Vector2(0, 200)).Interactable = false;
            // A panel over the top right corner hides the button under it.
            Button("Covered", root, new Vector2(500, 300));
            var cover = new GameObject(_world, "Cover", root.Transform).AddComponent<Image>();
            // The cover spans 350 to 650 across and 200 to 400 up. Covered spans 420 to 580 and
            // 260 to 340, so it is hidden entirely, while Right stays clear.
            cover.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(300, 200), new Vector2(500, 300));
            return new GameObject(_world, "Focus").AddComponent<FocusNavigator>();
        });
        _host.Frame();
    }

    private Button Button(string name, GameObject root, Vector2 at)
    {
        var image = new GameObject(_world, name, root.Transform).AddComponent<Image>();
        image.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(160, 80), at);
        var b = image.GameObject.AddComponent<Button>();
        b.Clicked += n => _clicks.Add(n);
        return b;
    }

    /// <summary>
    /// Press and release get a frame each, so a second tap of the same key counts as a new press.
    /// One tap therefore costs two frames.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Key(key, true);
        _host.Frame();
        _host.Key(key, false);
        _host.Frame();
    }

    [Fact]
    public void The_focus_starts_on_the_middle_so_the_first_key_already_moves_and_enter_presses()
    {
        Assert.Equal("Middle", _nav.Focused!.Name);
        Assert.True(_world.Find("FocusRing")!.ActiveSelf);
        Tap(Key.Right);
        Assert.Equal("Right", _nav.Focused!.Name);
        Tap(Key.Right); // nothing further right that can be pressed: the covered one does not count
        Assert.Equal("Right", _nav.Focused!.Name);
        // Goes back to Middle first, because Below lies straight under it.
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Equal("Below", _nav.Focused!.Name);
        Tap(Key.Up);
        Assert.Equal("Middle", _nav.Focused!.Name); // the disabled one above is skipped
        Tap(Key.Enter);
        Assert.Equal(["Middle"], _clicks);
    }

    [Fact]
    public void A_button_marked_as_the_main_action_has_the_focus_first()
    {
        var below = _world.Ui.FindButton("Below")!;
        below.MainAction = true;
        // Two periods make sure that the navigator has looked at the scene again since the mark
        // was set.
        _host.RunSeconds(FocusNavigator.LookAgain * 2);
        Assert.Equal("Below", _nav.Focused!.Name);
        Tap(Key.Enter);
        Assert.Equal(["Below"], _clicks);
    }

    [Fact]
    public void The_first_enter_presses_the_main_button()
    {
        Tap(Key.Enter);
        Assert.Equal(["Middle"], _clicks);
    }

    [Fact]
    public void Tab_walks_every_pressable_button_in_reading_order()
    {
        var seen = new List<string>();
        // Four taps visit the four pressable buttons and wrap round to the start. Off and Covered
        // must not appear.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(_nav.Focused!.Name);
            Tap(Key.Tab);
        }
        Assert.Equal(["Middle", "Right", "Below", "Left"], seen);
        Assert.Equal("Middle", _nav.Focused!.Name);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_what_is_left()
    {
        _nav.Focused!.GameObject.SetActive(false);
        _host.RunSeconds(FocusNavigator.LookAgain * 2);
        // Of the buttons left, Below is 200 from the centre and Left and Right are 300.
        Assert.Equal("Below", _nav.Focused!.Name);
        Tap(Key.Enter);
        Assert.Equal(["Below"], _clicks);
    }

    [Fact]
    public void A_pop_up_over_the_focused_button_takes_the_focus_and_the_ring_to_its_own_button()
    {
        var root = _world.Find("Canvas")!;
        GameObject popup = null!;
        _world.Build(() =>
        {
            var dim = new GameObject(_world, "Popup", root.Transform).AddComponent<Image>();
            // As large as the screen and added last, so it covers all the earlier buttons and
            // leaves just Ok pressable.
            dim.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(1280, 720), Vector2.Zero);
            popup = dim.GameObject;
            Button("Ok", popup, new Vector2(0, -100));
            return dim;
        });
        _host.RunSeconds(FocusNavigator.LookAgain * 2);
        Assert.Equal("Ok", _nav.Focused!.Name);
        Tap(Key.Left); // nothing else is on top
        Tap(Key.Enter);
        Assert.Equal(["Ok"], _clicks);

        popup.SetActive(false);
        _host.RunSeconds(FocusNavigator.LookAgain * 2);
        // With the pop-up gone the focus returns without a key press.
        Assert.Equal("Middle", _nav.Focused!.Name);
    }

    [Fact]
    public void Switched_off_it_lets_go_of_the_focus_and_hides_the_ring()
    {
        _nav.Enabled = false;
        _host.Frame();
        Assert.Null(_nav.Focused);
        // Passes when the ring can't be found as well as when it is found but not active in the
        // hierarchy.
        Assert.False(_world.Find("FocusRing") is { ActiveInHierarchy: true });
        Tap(Key.Enter);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Screen_keys_are_left_to_the_screen_until_a_button_has_the_focus()
    {
        // The focus was already on Middle; with these keys claimed by the screen it is given up,
        // as the null check below shows.
        _nav.ScreenKeys = [Key.Left, Key.Right, Key.Enter];
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.Null(_nav.Focused);
        Assert.Empty(_clicks);
        // Tab isn't among the screen keys, so it can bring the focus in. From then on Left and
        // Enter work on buttons again.
        Tap(Key.Tab);
        Assert.Equal("Middle", _nav.Focused!.Name);
        Tap(Key.Left);
        Assert.Equal("Left", _nav.Focused!.Name);
        Tap(Key.Enter);
        Assert.Equal(["Left"], _clicks);
    }
}

/// <summary>A settings card: a row of three choices, a row with only its two arrows off to the sides, and a button below.</summary>
public sealed class FocusRowTests
{
    [Fact]
    public void Down_goes_to_the_next_row_even_when_its_buttons_sit_off_to_the_sides()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        world.Input.ScreenSize = new Vector2(1280, 720);
        var nav = world.Build(() =>
        {
            var root = new GameObject(world, "Canvas");
            root.AddComponent<Canvas>();
            // Three rows at heights 160, 60 and -60. The arrows span 122 to 178 on either side,
            // while Medium and More reach only 60 from the middle, so nothing in the arrow row
            // lies straight above or below them.
            foreach (var (name, at) in new[] { ("Low", new Vector2(-150, 160)), ("Medium", new Vector2(0, 160)), ("High", new Vector2(150, 160)),
                         ("LanguageLeft", new Vector2(-150, 60)), ("LanguageRight", new Vector2(150, 60)), ("More", new Vector2(0, -60)) })
            {
                var image = new GameObject(world, name, root.Transform).AddComponent<Image>();
                image.Rect.Anchor(new Vector2(0.5f, 0.5f), name.StartsWith("Language", StringComparison.Ordinal) ? new Vector2(56, 56) : new Vector2(120, 60), at);
                image.GameObject.AddComponent<Button>();
            }
            return new GameObject(world, "Focus").AddComponent<FocusNavigator>();
        });
        host.Frame();
        void Tap(Key key)
        {
            host.Key(key, true);
            host.Frame();
            host.Key(key, false);
            host.Frame();
        }
        // More is 60 from the centre; the other buttons are at least 160 away.
        Assert.Equal("More", nav.Focused!.Name);
        Tap(Key.Up);
        // Both arrows are equally far from More, so either one is accepted.
        Assert.StartsWith("Language", nav.Focused!.Name, StringComparison.Ordinal);
        Tap(Key.Up);
        // Two steps right end on High from any button in the top row, so one step left gives
        // Medium whichever button Up had reached.
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal("Medium", nav.Focused!.Name);
        Tap(Key.Down);
        Assert.StartsWith("Language", nav.Focused!.Name, StringComparison.Ordinal);
        Tap(Key.Down);
        Assert.Equal("More", nav.Focused!.Name);
        Tap(Key.Up);
        Assert.StartsWith("Language", nav.Focused!.Name, StringComparison.Ordinal);
    }
}
