/*
 * Runs the game in a real window under the virtual X server, has it save a screenshot, and judges
 * the picture by its pixels. Each window test makes a fresh data folder, starts the process
 * through WindowRunner, checks the exit code, then loads the PNG or reads game.log from that
 * folder. Load turns a PNG into a Picture, whose Luma and Stats feed the brightness checks.
 * LabelBox and DisplayBoxes lay out the same scenes inside the test process to learn where to
 * look, so their 1280 x 720 must match the screenshot. Limits are loose on purpose: they tell
 * drawn from blank, not one exact image from another.
 */
using Desktop.Demo;
using Desktop.Interface;
using Desktop.Tests.App;
using Raylib_cs;

namespace Desktop.Tests.Window;

public class WindowTests
{
    /// <summary>
    /// Rgb holds three bytes a pixel, row after row from the top, without alpha.
    /// </summary>
    private sealed record Picture(int Width, int Height, byte[] Rgb)
    {
        /// <summary>
        /// The weights add up to 1, so the result stays within 0 to 255. Pixel (2, 1) of a 1280
        /// wide picture starts at byte (1280 + 2) * 3 = 3846. Coordinates must lie inside the
        /// picture: an x past the width would read from the next row.
        /// </summary>
        public float Luma(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return 0.299f * Rgb[i] + 0.587f * Rgb[i + 1] + 0.114f * Rgb[i + 2];
        }

        /// <summary>
        /// The rectangle is cut to the picture, and x1 and y1 are exclusive. The deviation is the
        /// root of the mean square less the squared mean: lumas 0 and 200 give 20000 - 100 * 100 =
        /// 10000, so 100. A rectangle with no pixels gives NaN, which fails any "greater than" or
        /// "less than" check.
        /// </summary>
        public (float Mean, float Deviation) Stats(int x0, int y0, int x1, int y1)
        {
            double sum = 0, sq = 0;
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    float l = Luma(x, y);
                    sum += l;
                    sq += l * l;
                    n++;
                }
            }
            double mean = sum / n;
            // On a flat area rounding can push the difference slightly below zero, and its root
            // would be NaN without the clamp.
            return ((float)mean, (float)Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
        }
    }

    /// <summary>Reads a PNG with raylib's image loader (no window needed for that).</summary>
    private static unsafe Picture Load(string path)
    {
        // A file that cannot be read yields an image of width 0 and no exception, hence the check
        // that follows.
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"cannot read {path}");
        var colors = Raylib.LoadImageColors(img);
        var rgb = new byte[img.Width * img.Height * 3];
        for (int i = 0; i < img.Width * img.Height; i++)
        {
            rgb[i * 3] = colors[i].R;
            rgb[i * 3 + 1] = colors[i].G;
            rgb[i * 3 + 2] = colors[i].B;
        }
        var pic = new Picture(img.Width, img.Height, rgb);
        // Both blocks are native memory that the garbage collector does not free. The pixels were
        // copied into a managed array, so the Picture outlives them.
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(img);
        return pic;
    }

    /// <summary>Where the demo's Russian label lies in a 1280 x 720 window, by the same layout the game uses.</summary>
    private static UiBox LabelBox()
    {
        var runtime = SceneFixture.Start(DemoScene.Build, DemoScene.Name);
        var tree = new UiTree();
        tree.Build(runtime.ActiveScene, 1280, 720);
        return tree.Nodes[tree.IndexOf(runtime.ActiveScene!.Find(DemoScene.LabelObject)!)].Box;
    }

    [WindowFact]
    public void The_demo_scene_draws_a_lit_world_with_its_label_and_exits_0()
    {
        string dir = ExeRunner.TempDir();
        string png = Path.Combine(dir, "shot.png");
        var r = WindowRunner.Run(["--scene", DemoScene.Name, "--screenshot", png, "--frames", "30", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var pic = Load(png);
        // The size comes first because the coordinates below are fixed for 1280 x 720.
        Assert.Equal(1280, pic.Width);
        Assert.Equal(720, pic.Height);

        var whole = pic.Stats(0, 0, pic.Width, pic.Height);
        Assert.True(whole.Deviation > 20, $"the picture is nearly one colour (deviation {whole.Deviation})");

        // The label: light letters on the dark panel, so its box varies a lot and holds both.
        var box = LabelBox();
        var label = pic.Stats((int)box.X, (int)box.Y, (int)box.Right, (int)(box.Y + box.Height));
        Assert.True(label.Deviation > 40, $"no text in the label's box (deviation {label.Deviation})");
        int bright = 0, dark = 0, n = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)box.Right; x++)
            {
                float l = pic.Luma(x, y);
                bright += l > 200 ? 1 : 0;
                dark += l < 110 ? 1 : 0;
                n++;
            }
        }
        // Shares of the box, not counts, so the limits hold for any box size. The upper limits
        // matter too: an all-light or all-dark box fails. Lumas from 110 to 200 count as neither,
        // so the two shares need not add up to 1.
        Assert.InRange(bright / (double)n, 0.03, 0.6);
        Assert.InRange(dark / (double)n, 0.2, 0.97);

        // The middle is the lit world (land, trees, the crate and the animal), not a flat clear colour.
        var world = pic.Stats(300, 180, 980, 560);
        Assert.True(world.Deviation > 15, $"the world is flat (deviation {world.Deviation})");
        int green = 0;
        // Every fourth pixel each way gives 75 * 110 = 8250 samples, so the 1000 asked for below
        // is about an eighth. A sample is green when its green exceeds both red and blue by more
        // than 15.
        for (int y = 400; y < 700; y += 4)
        {
            for (int x = 420; x < 860; x += 4)
            {
                int i = (y * pic.Width + x) * 3;
                green += pic.Rgb[i + 1] > pic.Rgb[i] + 15 && pic.Rgb[i + 1] > pic.Rgb[i + 2] + 15 ? 1 : 0;
            }
        }
        Assert.True(green > 1000, $"only {green} green samples of land");

        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("screenshot saved", log);
        // Whether the line appears depends on the machine's sound device, so none is accepted, but
        // it must not repeat.
        Assert.True(CountOf(log, "the game runs silent") <= 1);
    }

    /// <summary>Where the health count and the corner map lie in a 1280 x 720 window, by the game's and the menus' own layout.</summary>
    private static (UiBox Health, UiBox Map) DisplayBoxes()
    {
        var rig = new Desktop.Tests.Menus.MenusRig();
        rig.Ui.Build(rig.Scene, 1280, 720);
        var health = rig.Ui.Nodes[rig.Ui.IndexOf(rig.Scene.FindIncludingInactive("HP_text_count")!)].Box;
        var map = rig.Ui.Nodes[rig.Ui.IndexOf(rig.Layer.CornerMapImage!)].Box;
        return (health, map);
    }

    [WindowFact]
    public void The_first_world_frame_after_the_loading_screen_shows_the_counts_and_the_corner_map_drawn()
    {
        string dir = ExeRunner.TempDir();
        // The preference is written and the database closed before the game process starts on the
        // same folder.
        using (var prefs = Engine.SqlitePrefs.Open(Path.Combine(dir, "prefs.db")))
        {
            prefs.SetFloat(Game.save.PrefKeys.Intro, 1f);
        }
        // The loading screen's wait, at the screenshot run's 1/60 s a frame, then one frame: the world's first.
        int first = (int)MathF.Round(Game.scene_flow.loadlevel.Delay * 60f) + 1;
        string png = Path.Combine(dir, "first.png");
        // Scene 0 begins at the loading screen. With a delay of 2 s, for example, the run would
        // take 2 * 60 + 1 = 121 frames.
        var r = WindowRunner.Run(["--scene", "0", "--screenshot", png, "--frames", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("scene loaded: 1 'world'", File.ReadAllText(Path.Combine(dir, "game.log")));
        var pic = Load(png);
        var (health, map) = DisplayBoxes();

        // White letters over the red bar.
        int bright = 0;
        // Y and Top bound the rows here, Top being the larger y.
        for (int y = (int)health.Y; y < (int)health.Top; y++)
        {
            for (int x = (int)health.X; x < (int)health.Right; x++)
            {
                bright += pic.Luma(x, y) > 200 ? 1 : 0;
            }
        }
        Assert.True(bright > 40, $"the health count is blank in the first world frame ({bright} bright pixels)");
        // The land's colours, not a white square.
        var corner = pic.Stats((int)map.X + 4, (int)map.Y + 4, (int)map.Right - 4, (int)map.Top - 4);
        // A plain white square has a mean near 255 and a deviation near 0, so it fails both
        // halves. The 4 pixel inset keeps the map's edge from adding contrast of its own.
        Assert.True(corner.Mean < 215 && corner.Deviation > 12, $"the corner map is not drawn (mean {corner.Mean}, deviation {corner.Deviation})");
    }

    [WindowFact]
    public void With_a_null_sound_card_the_demo_plays_its_sounds_and_the_stick_moves_the_animal()
    {
        string dir = ExeRunner.TempDir();
        string home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        // ALSA reads this file from the home folder, and HOME is pointed here for the child
        // process. The null device opens without hardware and discards what is played, so the
        // sound path runs on a machine with no card.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string script = Path.Combine(dir, "drive.txt");
        File.WriteAllText(script, "0 stick 0 1\n");
        string png = Path.Combine(dir, "shot.png");
        var r = WindowRunner.Run(["--scene", DemoScene.Name, "--screenshot", png, "--frames", "60", "--data-dir", dir, "--script", script],
            new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(r.ExitCode == 0, r.Stderr);
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("audio device opened", log);
        Assert.DoesNotContain("runs silent", log);
        // Steps sound only while the animal moves, so this also shows the stick drove it.
        Assert.Contains("sound 'step_grass' made", log);
    }

    [WindowFact]
    public void The_grayscale_ramp_turns_the_world_grey_and_darker_but_not_the_screen_interface()
    {
        string dir = ExeRunner.TempDir();
        string colour = Path.Combine(dir, "colour.png"), grey = Path.Combine(dir, "grey.png");
        // The runs differ only in scene and file name; with equal frame counts the two pictures
        // can be compared.
        var a = WindowRunner.Run(["--scene", DemoScene.Name, "--screenshot", colour, "--frames", "20", "--data-dir", dir]);
        var b = WindowRunner.Run(["--scene", DemoScene.Grey.Name, "--screenshot", grey, "--frames", "20", "--data-dir", dir]);
        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Stderr + b.Stderr);
        var c = Load(colour);
        var g = Load(grey);
        // The world (middle band, under no interface): every pixel grey, and darker than in colour.
        double spread = 0, colourSpread = 0;
        int n = 0;
        for (int y = 180; y < 460; y += 3)
        {
            for (int x = 380; x < 900; x += 3)
            {
                // One index serves both pictures, which relies on both having the same width.
                int i = (y * g.Width + x) * 3;
                // The spread is the larger gap between neighbouring channels: (90, 90, 90) gives
                // 0, while (200, 120, 40) gives 80.
                spread += Math.Max(Math.Abs(g.Rgb[i] - g.Rgb[i + 1]), Math.Abs(g.Rgb[i + 1] - g.Rgb[i + 2]));
                colourSpread += Math.Max(Math.Abs(c.Rgb[i] - c.Rgb[i + 1]), Math.Abs(c.Rgb[i + 1] - c.Rgb[i + 2]));
                n++;
            }
        }
        Assert.True(spread / n < 3, $"the world is not grey (mean channel spread {spread / n})");
        Assert.True(colourSpread / n > 30, $"the coloured world has no colour (mean channel spread {colourSpread / n})");
        Assert.True(g.Stats(380, 180, 900, 460).Mean < c.Stats(380, 180, 900, 460).Mean - 20);
        // The button (screen interface) keeps its orange.
        int bi = (650 * g.Width + 1060) * 3;
        // The sample is the pixel at x 1060, y 650. Strong red with weak blue cannot be a grey,
        // whose channels would be nearly equal.
        Assert.True(g.Rgb[bi] > 200 && g.Rgb[bi + 2] < 120, $"button pixel {g.Rgb[bi]},{g.Rgb[bi + 1]},{g.Rgb[bi + 2]}");
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_written_is_told_on_screen()
    {
        string dir = ExeRunner.TempDir();
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        string png = Path.Combine(dir, "shot.png");
        // The folder is asked for beneath a regular file, so creating it fails even for root, whom
        // permission bits would not stop.
        var r = WindowRunner.Run(["--scene", DemoScene.Name, "--screenshot", png, "--frames", "10", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var pic = Load(png);
        // A red band across the top, with light letters in it.
        int red = 0, light = 0, n = 0;
        // 26 rows of 640 samples make 16640, so more than 8320 must be red. The letters take some
        // of the band, which is why it need not be all red.
        for (int y = 4; y < 30; y++)
        {
            for (int x = 0; x < pic.Width; x += 2)
            {
                int i = (y * pic.Width + x) * 3;
                red += pic.Rgb[i] > pic.Rgb[i + 1] + 60 && pic.Rgb[i] > pic.Rgb[i + 2] + 60 ? 1 : 0;
                light += pic.Luma(x, y) > 200 ? 1 : 0;
                n++;
            }
        }
        Assert.True(red > n / 2, $"{red} of {n} pixels of the top band are red");
        Assert.True(light > 50, $"no text in the band ({light} light pixels)");
    }

    /// <summary>
    /// The search resumes one character after each hit, so overlapping matches count too: "aa" is
    /// found twice in "aaa".
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
