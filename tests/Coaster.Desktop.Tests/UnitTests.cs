/*
 * Checks the desktop host's camera mathematics, input scripts, command line and audio backend
 * without opening a window. The camera tests compare ViewMath with the game's own Camera in a bare
 * World. The script tests parse text, then call Advance with a script time and read the Pointer it
 * leaves, so the order and number of those calls matter. The command line tests hand Run a
 * delegate in place of the game and look at the exit code, the options received or the text on
 * stderr.
 */
using System.Numerics;
using Coaster.Desktop.Audio;
using Coaster.Desktop.Hosting;
using Coaster.Desktop.Input;
using Coaster.Desktop.Rendering;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Desktop.Tests;

public sealed class ViewMathTests
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, so a test only picks the mode. The
    /// position goes in before LookAt because the direction to the target depends on it. The screen
    /// size is what WorldToScreenPoint maps onto, so it must equal the size the tests pass to
    /// ToScreen.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 pos, Vector3 target)
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var go = new GameObject(world, "Cam");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 50f;
        go.Transform.Position = pos;
        go.Transform.LookAt(target);
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenGL_matrices_put_points_where_the_game_camera_says(bool ortho)
    {
        var cam = MakeCamera(ortho, new Vector3(-6, 5, -12), new Vector3(1, 0, 2));
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, 1280f / 720f);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX * 4, Vector3.UnitY * 3, Vector3.UnitZ * 5, new Vector3(-2, 1, 7) })
        {
            // The game camera's answer is the reference, and ViewMath must land within 0.05 pixels
            // of it. The aspect ratio given to Projection has to match the screen size, or the two
            // would disagree on x.
            var expected = cam.WorldToScreenPoint(p);
            var got = ViewMath.ToScreen(p, view, proj, new Vector2(1280, 720));
            Assert.NotNull(got);
            Assert.Equal(expected.X, got!.Value.X, 0.05f);
            Assert.Equal(expected.Y, got.Value.Y, 0.05f);
        }
    }

    [Fact]
    public void Plus_x_is_right_and_plus_z_is_away_for_a_camera_looking_along_z()
    {
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, 16f / 9f);
        var screen = new Vector2(1280, 720);
        var centre = ViewMath.ToScreen(Vector3.Zero, view, proj, screen)!.Value;
        // ToScreen's y grows upwards, so a unit up must raise Y just as a unit right raises X. The
        // margin of 10 pixels keeps a rounding difference from passing for a move.
        Assert.True(ViewMath.ToScreen(Vector3.UnitX, view, proj, screen)!.Value.X > centre.X + 10);
        Assert.True(ViewMath.ToScreen(Vector3.UnitY, view, proj, screen)!.Value.Y > centre.Y + 10);
        // Further along +Z: deeper in the depth range (OpenGL looks down its -Z after the mirror).
        var near = Vector4.Transform(new Vector4(0, 0, 0, 1), view * proj);
        var far = Vector4.Transform(new Vector4(0, 0, 5, 1), view * proj);
        // Depths compare only after the division by W. The points lie 10 and 15 units from the
        // camera, and the further one must come out larger.
        Assert.True(far.Z / far.W > near.Z / near.W);
    }

    [Fact]
    public void Rewound_front_faces_are_counter_clockwise_on_screen()
    {
        // The upload swaps the last two indices; after the Z mirror that makes facing triangles CCW, as OpenGL expects.
        var cam = MakeCamera(false, new Vector3(3, 4, -9), Vector3.Zero);
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, 16f / 9f);
        var box = Primitives.Box(new Vector3(2));
        var screen = new Vector2(1280, 720);
        int facing = 0, checkedCount = 0;
        for (var t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Vertices[box.Indices[t]];
            var b = box.Vertices[box.Indices[t + 2]];
            var c = box.Vertices[box.Indices[t + 1]];
            var n = box.Normals[box.Indices[t]];
            // A triangle faces the camera when its normal and the line from it to the camera point
            // the same way. One corner's normal stands for the whole triangle, so the box must not
            // blend normals across its edges.
            var towardCamera = Vector3.Dot(n, cam.Transform.Position - a) > 0;
            var sa = ViewMath.ToScreen(a, view, proj, screen)!.Value;
            var sb = ViewMath.ToScreen(b, view, proj, screen)!.Value;
            var sc = ViewMath.ToScreen(c, view, proj, screen)!.Value;
            // Twice the signed area: corners (0,0), (1,0), (0,1) give 1 * 1 - 0 * 0 = 1, and
            // swapping the last two gives -1.
            var area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y); // y up: positive = CCW
            Assert.Equal(towardCamera, area > 0);
            checkedCount++;
            if (towardCamera) facing++;
        }
        Assert.Equal(12, checkedCount);
        // Six sides of two triangles make 12. From (3, 4, -9) the camera sees the +X, +Y and -Z
        // sides, hence 6, which also proves that the loop met both windings.
        Assert.Equal(6, facing);
    }
}

/// <summary>
/// Advance takes the script time in seconds since the start, not the time since the last call, and
/// the window height needed to flip y. Each call stands for one frame.
/// </summary>
public sealed class ScriptPlayerTests
{
    [Fact]
    public void Parses_every_command_and_orders_by_time()
    {
        var s = ScriptPlayer.Parse("""
            # comment
            2.0 down 640 360
            1.5 click Pausebtn
            2.2 key Up down   # trailing comment
            2.4 key Up up
            2.5 move 100 100
            2.6 up
            3.0 drag SpeedHandle 10 20 0.5
            4 key P
            5 screenshot shots/a.png
            6 quit
            """);
        // The end is the time of the latest step, the quit at 6 s; the second 6 is the number of
        // decimals compared. Parsing runs no step, so the script is not finished yet.
        Assert.Equal(6, s.EndTime, 6);
        Assert.False(s.Finished);
    }

    [Theory]
    [InlineData("x click A", 1)]
    [InlineData("1.0 jump", 1)]
    [InlineData("\n1.0 key Nope down", 2)]
    [InlineData("1.0 key Up sideways", 1)]
    [InlineData("1.0 down 5", 1)]
    [InlineData("1.0 screenshot", 1)]
    [InlineData("-1 up", 1)]
    [InlineData("1.0 tryclick 5 6", 1)]
    // Times and positions that are not finite would sort first or land nowhere and hold every later step.
    [InlineData("0 up\nNaN click A", 2)]
    [InlineData("Infinity up", 1)]
    [InlineData("1e300 up", 1)]
    [InlineData("1 click NaN 5", 1)]
    [InlineData("1 click 5 -Infinity", 1)]
    [InlineData("1 drag A B NaN", 1)]
    [InlineData("1 move 1e30 5", 1)]
    public void Bad_lines_are_refused_with_their_line_number(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => ScriptPlayer.Parse(text));
        Assert.Contains("line " + line, e.Message);
    }

    /// <summary>
    /// One click line becomes two steps, so it takes a second Advance to release and finish. The
    /// expected height is 720 - 50 = 670.
    /// </summary>
    [Fact]
    public void A_click_presses_and_releases_in_separate_frames_at_the_point()
    {
        var world = new World();
        var s = ScriptPlayer.Parse("0 click 100 50");
        s.Advance(0, world, 720, _ => { }, () => { }, _ => { });
        Assert.True(s.Pointer.Down);
        Assert.Equal(new Vector2(100, 670), s.Pointer.Position); // window top-left -> game bottom-left
        s.Advance(1, world, 720, _ => { }, () => { }, _ => { });
        Assert.False(s.Pointer.Down);
        Assert.True(s.Finished);
    }

    /// <summary>
    /// Builds one button that can be clicked and three that cannot, placed by their offset from the
    /// centre (640, 360). Open sits at x 340; Hidden is inactive; Away sits at x 1540, past the
    /// right edge at 1280; Under sits at x 940, spanning 890 to 990, beneath a layer that spans 790
    /// to 1090.
    /// </summary>
    private static World Screen(out GameObject visible)
    {
        var world = new World();
        var canvasGo = new GameObject(world, "Canvas");
        canvasGo.AddComponent<Coaster.Runtime.Ui.Canvas>().ReferenceResolution = new Vector2(1280, 720);
        GameObject Control(string name, Vector2 offset, bool active = true)
        {
            var go = new GameObject(world, name, canvasGo.Transform);
            go.AddComponent<Coaster.Runtime.Ui.RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(100, 60), offset, new Vector2(0.5f, 0.5f));
            go.AddComponent<Coaster.Runtime.Ui.Image>();
            go.AddComponent<Coaster.Runtime.Ui.Button>();
            go.SetActive(active);
            return go;
        }
        visible = Control("Open", new Vector2(-300, 0));
        Control("Hidden", new Vector2(0, 0), active: false);
        Control("Away", new Vector2(900, 0));
        Control("Under", new Vector2(300, 0));
        // A dim layer drawn over the last button.
        var dim = new GameObject(world, "Dim", canvasGo.Transform);
        // The layer has an image but no button: a plain picture on top is enough to block a click.
        // It is created last, so it lies over its earlier siblings.
        dim.AddComponent<Coaster.Runtime.Ui.RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(300, 0), new Vector2(0.5f, 0.5f));
        dim.AddComponent<Coaster.Runtime.Ui.Image>();
        world.Frame(0.02f);
        return world;
    }

    [Theory]
    [InlineData("Hidden", "not on screen")]
    [InlineData("Away", "outside the window")]
    [InlineData("Under", "covered by 'Dim'")]
    [InlineData("Nothing", "not on screen")]
    public void A_click_no_player_could_make_is_a_script_error_on_its_line(string target, string why)
    {
        var world = Screen(out _);
        var s = ScriptPlayer.Parse("0 click Open\n1 click " + target);
        s.Advance(0, world, 720, _ => { }, () => { }, _ => { });
        // The first click is released here, so the call at 1 s has only the second click left to
        // deal with.
        s.Advance(0.5, world, 720, _ => { }, () => { }, _ => { });
        // The names parse without complaint; whether a target can be pressed is decided against
        // the world when its step comes due. The error still carries the script line, although
        // parsing is long over.
        var e = Assert.Throws<FormatException>(() => s.Advance(1, world, 720, _ => { }, () => { }, _ => { }));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>
    /// Same targets as for click, but tryclick neither throws nor presses. The call at 0.5 s shows
    /// that no late press is left behind, and the later line still works at its own time.
    /// </summary>
    [Theory]
    [InlineData("Hidden")]
    [InlineData("Away")]
    [InlineData("Under")]
    [InlineData("Nothing")]
    public void A_tryclick_no_player_could_make_passes_over_it_and_the_next_press_still_lands(string target)
    {
        var world = Screen(out _);
        var s = ScriptPlayer.Parse($"0 tryclick {target}\n1 tryclick Open");
        s.Advance(0, world, 720, _ => { }, () => { }, _ => { });
        Assert.False(s.Pointer.Down);
        s.Advance(0.5, world, 720, _ => { }, () => { }, _ => { });
        Assert.False(s.Pointer.Down);
        s.Advance(1, world, 720, _ => { }, () => { }, _ => { });
        Assert.True(s.Pointer.Down);
        Assert.Equal(new Vector2(340, 360), s.Pointer.Position);
        s.Advance(2, world, 720, _ => { }, () => { }, _ => { });
        Assert.False(s.Pointer.Down);
    }

    [Fact]
    public void A_click_on_an_open_button_presses_at_its_centre()
    {
        var world = Screen(out _);
        var s = ScriptPlayer.Parse("0 click Open");
        s.Advance(0, world, 720, _ => { }, () => { }, _ => { });
        Assert.True(s.Pointer.Down);
        Assert.Equal(new Vector2(340, 360), s.Pointer.Position);
    }

    /// <summary>
    /// Both steps are long due at 5 s, yet one call only presses. Passing the same time again
    /// releases, so a game that reads the pointer once a frame gets to see it down.
    /// </summary>
    [Fact]
    public void A_press_and_release_due_together_take_two_frames()
    {
        var world = new World();
        var s = ScriptPlayer.Parse("0 down 1 1\n0 up");
        s.Advance(5, world, 100, _ => { }, () => { }, _ => { });
        Assert.True(s.Pointer.Down);
        s.Advance(5, world, 100, _ => { }, () => { }, _ => { });
        Assert.False(s.Pointer.Down);
    }
}

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("800X600", true, 800, 600)]
    [InlineData("800", false, 0, 0)]
    [InlineData("-5x600", false, 0, 0)]
    [InlineData("10x10", false, 10, 10)]
    [InlineData("axb", false, 0, 0)]
    public void Size_is_WxH_within_sane_bounds(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, CommandLine.TryParseSize(text, out var pw, out var ph));
        // The sizes count only for accepted text; the numbers beside a refused case are not
        // compared.
        if (ok) Assert.Equal((w, h), (pw, ph));
    }

    [Fact]
    public void Options_reach_the_run()
    {
        DesktopOptions? seen = null;
        // The delegate stands where the game would start: it keeps the options and its return
        // value becomes the exit code.
        var code = CommandLine.Run(["--size", "800x600", "--scene", "X", "--level", "3", "--frames", "5", "--seed", "7", "--fullscreen", "--data-dir", "/tmp/x"], o => { seen = o; return 0; });
        Assert.Equal(0, code);
        // Seed is nullable, so a lost seed would show up as 0 and fail against 7.
        Assert.Equal((800, 600, "X", 3, 5, 7, true, "/tmp/x"), (seen!.Width, seen.Height, seen.Scene, seen.Level, seen.Frames, seen.Seed ?? 0, seen.Fullscreen, seen.DataDir));
    }

    /// <summary>
    /// Makes a named pipe, reused within the process if it already exists. Opening a pipe to read
    /// waits for a writer and none comes here, so the option must be refused by file type before it
    /// is opened.
    /// </summary>
    private static string Fifo()
    {
        var path = Path.Combine(Path.GetTempPath(), $"coaster-fifo-{Environment.ProcessId}");
        if (!File.Exists(path))
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!) mkfifo.WaitForExit();
        return path;
    }

    private static string Big()
    {
        var path = Path.Combine(Path.GetTempPath(), $"coaster-big-level-{Environment.ProcessId}.json");
        // One byte over the limit, taken from CommandLine so that the case follows a change of the
        // limit. SetLength sizes the file without writing its content from here.
        using (var file = File.Create(path)) file.SetLength(CommandLine.MaxLevelBytes + 1);
        return path;
    }

    public static TheoryData<string[], string> BadOptions()
    {
        // Creates the file on disk as well as naming it, so the data folder case meets a real
        // file.
        var file = Path.GetTempFileName();
        // Each row pairs the arguments with a piece of the expected message. Where only the
        // option's name is given, the wording is left free. The rows rely on Unix paths: /dev/zero
        // never ends, so reading it whole would not return.
        return new()
        {
            { ["--level", "abc"], "--level: expected a whole number from 1 to 21, got 'abc'" },
            { ["--level", "0"], "--level: expected a whole number" },
            { ["--level", "22"], "--level: expected a whole number" },
            { ["--frames", "0"], "--frames: expected a whole number" },
            { ["--frames", "1e3"], "--frames: expected a whole number" },
            { ["--seed", "x"], "--seed: expected a whole number" },
            { ["--at", "NaN"], "--at: expected seconds" },
            { ["--at", "-1"], "--at: expected seconds" },
            { ["--at", "Infinity"], "--at: expected seconds" },
            { ["--screenshot", ""], "--screenshot: needs a path" },
            { ["--screenshot", "/proc/no-such/x.png"], "--screenshot: cannot write into" },
            { ["--screenshot", "/tmp"], "--screenshot: '/tmp' is a folder" },
            { ["--data-dir", ""], "--data-dir: needs a path" },
            { ["--data-dir", " "], "--data-dir: needs a path" },
            { ["--data-dir", file], "is a file, not a folder" },
            { ["--script", ""], "--script: needs a path" },
            { ["--script", "/no/such/script.txt"], "--script: cannot read" },
            { ["--script", "/dev/zero"], "--script: cannot read '/dev/zero': it is not a regular file" },
            { ["--script", "/tmp"], "--script: cannot read '/tmp': it is a folder" },
            { ["--size", "huge"], "--size: expected WxH" },
            { ["--size", "16384x16384"], "--size: expected WxH from 160x120 to 7680x4320" },
            { ["--size", "7681x4320"], "--size: expected WxH" },
            { ["--bogus"], "--bogus" },
            { ["--size"], "--size" },
            { ["--size", "800x600", "--size", "900x700"], "--size" },
            { ["play"], "play" },
            { ["-s", "10x10"], "-s" },
            { ["--scene"], "--scene" },
            { ["--screenshot"], "--screenshot" },
            { ["--level"], "--level" },
            { ["--frames", "5", "--frames"], "--frames" },
            { ["--check-levels", "/dev/zero"], "--check-levels: cannot read '/dev/zero': it is not a regular file" },
            { ["--check-levels", "/tmp"], "--check-levels: cannot read '/tmp': it is a folder" },
            { ["--check-levels", Fifo()], "it is not a regular file" },
            { ["--check-levels", Big()], "it is larger than" },
        };
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_is_one_line_on_stderr_and_exit_2_before_the_window_opens(string[] args, string message)
    {
        var ran = false;
        var err = new StringWriter();
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block, even
        // if Run throws, and before the asserts.
        Console.SetError(err);
        int code;
        try
        {
            code = CommandLine.Run(args, _ => { ran = true; return 0; });
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Equal(2, code);
        Assert.False(ran);
        // Empty pieces are dropped, so the closing line break does not count as a second line.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // Stack trace lines in .NET start this way; the user must get the message alone.
        Assert.DoesNotContain("   at ", err.ToString());
    }

    [Fact]
    public void A_bad_size_stops_before_the_window_opens()
    {
        var ran = false;
        Assert.Equal(2, CommandLine.Run(["--size", "huge"], _ => { ran = true; return 0; }));
        Assert.False(ran);
    }
}

public sealed class AudioBackendTests
{
    /// <summary>
    /// Goes through play, loop, update, stop and tick on one source, the second Play coming without
    /// a Stop between. The clip is played twice and still not loaded, so the count stays 0.
    /// </summary>
    [Fact]
    public void Silent_backend_accepts_everything_without_a_device()
    {
        using var backend = RaylibAudioBackend.Silent();
        var world = new World(Coaster.Runtime.Services.GameServices.CreateDefault());
        var src = new GameObject(world, "S").AddComponent<AudioSource>();
        var clip = ClipSynth.StruckChord();
        backend.Play(src, clip, false, 1f);
        backend.Play(src, clip, true, 0.5f);
        backend.Update(src, 0.2f);
        backend.Stop(src);
        backend.Tick();
        Assert.False(backend.Ready);
        Assert.Equal(0, backend.LoadedClips);
    }

    [Fact]
    public void Wav_encoding_has_a_valid_header_and_clamps_samples()
    {
        var wav = RaylibAudioBackend.EncodeWav([0f, 1f, -1f, 2f], 22050);
        // Four samples of two bytes follow the 44 bytes of header. In that layout the sample rate
        // stands at byte 24 and the data chunk's name at byte 36.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // The fourth sample, 2, starts 6 bytes into the data and must stop at the 16-bit maximum.
        // Scaled without a clamp it would be 65534, which wraps to -2 in 16 bits and turns a loud
        // peak into a click.
        Assert.Equal(32767, BitConverter.ToInt16(wav, 44 + 6));
    }
}
