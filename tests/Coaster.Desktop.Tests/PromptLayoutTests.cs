using System.Globalization;
using Coaster.Game.Content.Data;

namespace Coaster.Desktop.Tests;

/// <summary>
/// A new player's first 30 s of the first two levels, in the real window at 1280x720 and 800x600, with the lever
/// left alone, pushed half way and pushed all the way: every quarter second the window writes out what it draws,
/// and no two prompts (lesson cards, hint bubbles, speed, switch, hazard and rival cues, the save-point banner)
/// stand over one another.
/// </summary>
[Collection("Display")]
public sealed class PromptLayoutTests(DisplayFixture display)
{
    /// <summary>The objects a player reads as a prompt: everything drawn under one of them belongs to it.</summary>
    private static readonly string[] Prompts =
    [
        // Bubbles of the in-level lessons (their rings and dots circle the controls on purpose).
        "Help0", "Help3", "Help6", "Help9", "CoinHelpText", "ObstacleCard",
        // The tutorials' cards and picture.
        "Accelobj", "Deaccelobj", "Turnobj", "Showtutimg",
        // Cues and banners.
        "Fastwarning", "Slowwarning", "Brakewarning", "Pushwarning", "Switchleft", "Switchright", "Hazardwarning", "Rivalwarning", "Savepointtext",
    ];

    private const double Watched = 30;

    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var (world, number) in LevelCatalog.Available())
            if (world == 1 && number <= 2)
                foreach (var size in (string[])["1280x720", "800x600"])
                    data.Add(number, size);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void No_two_prompts_overlap_in_a_new_players_first_half_minute(int level, string size)
    {
        Skip.If(display.Display == null, display.Reason);
        // Lever left alone, pushed half way (0.8 of the lever a second on the key), pushed all the way.
        var levers = new (string Name, double Hold)[] { ("lever 0", 0), ("lever 0.5", 0.625), ("lever 1", 24) };
        var runs = levers.Select(l => Task.Run(() => (l.Name, Frames: Ride(level, size, l.Hold)))).ToArray();
        Task.WaitAll(runs);
        var problems = new List<string>();
        var seen = 0;
        foreach (var run in runs)
        {
            var (name, frames) = run.Result;
            Assert.True(frames.Count >= Watched * 4 * 0.8, $"{name}: only {frames.Count} layouts written");
            foreach (var (at, prompts) in frames)
            {
                seen += prompts.Count;
                var list = prompts.ToList();
                for (var i = 0; i < list.Count; i++)
                    for (var j = i + 1; j < list.Count; j++)
                        if (Overlap(list[i].Value, list[j].Value) > 4f)
                            problems.Add($"Heaven {level} {size} {name} at {at:0.00} s: {list[i].Key} {Show(list[i].Value)} over {list[j].Key} {Show(list[j].Value)}");
            }
        }
        // The lessons of a first start do show: the check saw prompts to compare.
        Assert.True(seen > 0, "no prompt was drawn");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>One run: the prompts drawn at each written moment, each as the box around all its parts.</summary>
    private List<(double At, Dictionary<string, (float X, float Y, float W, float H)> Prompts)> Ride(int level, string size, double hold)
    {
        using var game = new GameProcess();
        var layout = game.Path("layout.txt");
        var script = new System.Text.StringBuilder();
        for (var t = 0.0; t <= Watched + 1e-6; t += 0.25) script.Append(CultureInfo.InvariantCulture, $"{t:0.00} layout {layout}\n");
        // The driving controls are up 5 s into a fresh level.
        if (hold > 0)
        {
            script.Append(CultureInfo.InvariantCulture, $"6.0 key Up down\n");
            script.Append(CultureInfo.InvariantCulture, $"{6.0 + hold:0.000} key Up up\n");
        }
        script.Append(CultureInfo.InvariantCulture, $"{Watched + 0.5:0.0} quit\n");
        File.WriteAllText(game.Path("script.txt"), script.ToString());
        var (code, _, err) = game.Run(display.Display!, null, 120, "--scene", "Theme1", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--size", size, "--no-audio", "--script", game.Path("script.txt"));
        Assert.True(code == 0, $"exit {code}: {err}");

        var frames = new SortedDictionary<double, Dictionary<string, (float X, float Y, float W, float H)>>();
        foreach (var line in File.ReadLines(layout))
        {
            var p = line.Split(' ');
            var at = double.Parse(p[0], CultureInfo.InvariantCulture);
            if (!frames.TryGetValue(at, out var prompts)) frames[at] = prompts = new();
            var owner = p[1].Split('/').FirstOrDefault(n => Prompts.Contains(n));
            if (owner == null) continue;
            var (x, y, w, h) = (F(p[2]), F(p[3]), F(p[4]), F(p[5]));
            if (prompts.TryGetValue(owner, out var r))
            {
                var (x0, y0) = (MathF.Min(r.X, x), MathF.Min(r.Y, y));
                var (x1, y1) = (MathF.Max(r.X + r.W, x + w), MathF.Max(r.Y + r.H, y + h));
                prompts[owner] = (x0, y0, x1 - x0, y1 - y0);
            }
            else prompts[owner] = (x, y, w, h);
        }
        return frames.Select(f => (f.Key, f.Value)).ToList();
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static float Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var x = MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X);
        var y = MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? x * y : 0f;
    }

    private static string Show((float X, float Y, float W, float H) r) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0},{1:0} {2:0}x{3:0})", r.X, r.Y, r.W, r.H);
}
