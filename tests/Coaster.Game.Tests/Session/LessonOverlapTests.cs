using System.Numerics;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Game.Tests.Content;
using Coaster.Runtime.Input;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>
/// The in-level lessons never leave the clock stopped with nothing on screen that starts it again: every
/// stored lesson step, in the first three levels, answered in each order in which the hints can overlap,
/// driven through the real HUD (presses on the buttons' screen points and the keys) with the careful
/// driver on the lever.
/// </summary>
[Collection("GameStatics")]
public sealed class LessonOverlapTests
{
    /// <summary>How the player answers the hints.</summary>
    public enum Order
    {
        /// <summary>Presses the camera about 9 s in, then answers each hint as soon as its control shows.</summary>
        Camera,

        /// <summary>Pauses and resumes whenever a hint stops the clock, then answers it.</summary>
        Pause,

        /// <summary>Presses STOP whenever it is on screen, hint or not, and answers the camera by its key.</summary>
        Stop,

        /// <summary>Presses the camera while the coin hint slows the ride down.</summary>
        Coin,
    }

    /// <summary>Seconds of real time a stopped clock may wait for the player's answer before the run counts as frozen.</summary>
    private const float Frozen = 8f;

    public static TheoryData<int, int, Order> Cases()
    {
        var data = new TheoryData<int, int, Order>();
        for (var step = 0; step <= 10; step++)
            for (var level = 1; level <= 3; level++)
                foreach (var order in Enum.GetValues<Order>())
                    data.Add(step, level, order);
        return data;
    }

    private static bool Up(GameObject? go) => go is { ActiveInHierarchy: true };

    private static bool Hint(UIcontrol ui, int index) => ui.HelpObj.Count > index && Up(ui.HelpObj[index]);

    private sealed class Player(LevelRun run, Order order)
    {
        private readonly World _world = run.World;
        private double _busyUntil;
        private bool _cameraAt9;
        private bool _coinCamera;
        private Vector2? _held;
        private Key? _key;
        public string? Stuck;
        private double _frozenSince = -1;

        public void Frame(Coaster.Runtime.Hosting.HeadlessHost host)
        {
            var ui = UIcontrol.Obj!;
            var now = _world.Clock.UnscaledTime;
            // Let go of last frame's press.
            if (_held != null) { host.PointerUp(); _held = null; return; }
            if (_key is { } k) { host.Key(k, false); _key = null; return; }

            var frozen = _world.Clock.TimeScale == 0f && !Up(ui.Pauseset) && !Up(ui.Quitpage);
            if (!frozen) _frozenSince = -1;
            else if (_frozenSince < 0) _frozenSince = now;
            else if (now - _frozenSince > Frozen && Stuck == null)
                Stuck = $"clock stopped at step {_world.Services.Storage.GetInt(StoredKeys.IngameHelp)}; on screen: {Showing(ui)}";

            if (now < _busyUntil) return;
            if (Up(ui.Pauseset))
            {
                if (Press("ResumeBtn")) _busyUntil = now + 1.0;
                return;
            }
            if (order == Order.Camera && !_cameraAt9 && _world.Clock.Time > 9 && Up(ui.CameraBtn))
            {
                _cameraAt9 = Press("CameraBtn");
                return;
            }
            if (order == Order.Coin && !_coinCamera && Up(ui.CoinHelpBG))
            {
                // The camera key: the button itself is hidden during the coin hint.
                _coinCamera = true;
                Tap(host, Key.C);
                return;
            }
            if (order == Order.Stop && Up(ui.StopBtn) && (Hint(ui, 9) || Hint(ui, 6)))
            {
                Press("StopBtn");
                _busyUntil = now + 0.5;
                return;
            }
            if (frozen && order == Order.Pause && now - _frozenSince > 0.5 && now - _frozenSince < 1.0)
            {
                Tap(host, Key.P);
                _busyUntil = now + 0.6;
                return;
            }
            if (frozen && now - _frozenSince < 1.5) return; // a player reads the hint first
            if (Hint(ui, 3) && Up(ui.CameraBtn))
            {
                if (order == Order.Stop) Tap(host, Key.C);
                else Press("CameraBtn");
                _busyUntil = now + 0.5;
            }
            else if (Hint(ui, 9) && Up(ui.StopBtn))
            {
                Press("StopBtn");
                _busyUntil = now + 0.5;
            }
            else if (Up(ui.ObstacleHelp)) Press("ObstacleHelpOk");
        }

        private void Tap(Coaster.Runtime.Hosting.HeadlessHost host, Key key)
        {
            host.Key(key, true);
            _key = key;
        }

        /// <summary>A press where a finger would put it: only on a button that is on screen and on top.</summary>
        private bool Press(string name)
        {
            var at = _world.Ui.ScreenCenterOf(name);
            if (at == null) return false;
            var handler = _world.Ui.HandlerAt(at.Value);
            if (handler == null || handler.GameObject.Name != name && handler.GameObject.Transform.Parent?.GameObject.Name != name) return false;
            run.Host.PointerDown(at.Value);
            _held = at;
            return true;
        }

        private static string Showing(UIcontrol ui)
        {
            var names = new List<string>();
            foreach (var (go, n) in new[] { (ui.CameraBtn, "camera"), (ui.StopBtn, "stop"), (ui.Pausebtn, "pause"), (ui.Verticalset, "lever"), (ui.ObstacleHelp, "obstacle hint") })
                if (Up(go)) names.Add(n);
            for (var i = 0; i < ui.HelpObj.Count; i += 3)
                if (Hint(ui, i)) names.Add("hint " + i / 3);
            return string.Join(", ", names);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_lesson_order_leaves_the_clock_stopped_and_the_level_is_finished(int step, int level, Order order)
    {
        var run = new LevelRun(1, level, lessonsDone: false, lessonStep: step);
        var player = new Player(run, order);
        run.Host.BeforeFrame = (host, _) => player.Frame(host);
        var end = run.Run(stallSeconds: 30);

        Assert.Null(player.Stuck);
        Assert.Equal(RunEnd.Completed, end);
    }

    [Fact]
    public void The_reported_freeze_step_5_level_3_camera_at_9_s_finishes_the_level()
    {
        var run = new LevelRun(1, 3, lessonsDone: false, lessonStep: 5);
        var player = new Player(run, Order.Camera);
        var paused = false;
        run.Host.BeforeFrame = (host, _) =>
        {
            player.Frame(host);
            var ui = UIcontrol.Obj!;
            paused |= Hint(ui, 6) && Hint(ui, 9);
        };
        var end = run.Run(stallSeconds: 30);

        Assert.Null(player.Stuck);
        Assert.Equal(RunEnd.Completed, end);
        Assert.Equal(10, run.World.Services.Storage.GetInt(StoredKeys.IngameHelp));
        // One hint at a time: the pause hint was gone when the stop hint came.
        Assert.False(paused);
    }
}
