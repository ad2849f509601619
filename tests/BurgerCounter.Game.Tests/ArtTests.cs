/*
 * Checks the game's pictures and sounds by loading them through a resource registry and measuring
 * the result: recorded draw calls for sprites, raw samples for clips. The constructor fills the
 * headless host's registry from both catalogs, and xUnit builds a new instance for each test, so
 * no loaded asset carries over from one test to the next. The path lists come from the catalogs,
 * so a newly listed effect or sprite is covered without touching these tests, while the music and
 * combo tests name their clips themselves.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

public class ArtTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private ResourceRegistry Res => host.Context.Resources;

    public ArtTests()
    {
        ArtCatalog.Register(Res);
        SoundCatalog.Register(Res);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_catalog_lists_exactly_what_the_art_registers()
    {
        Assert.Equal(ArtCatalog.SpritePaths.Order(), Res.SpritePaths.Order());
        Assert.Equal(SoundCatalog.AudioPaths.Order(), Res.AudioPaths.Order());
        // A path listed twice makes the distinct count smaller than the length, which the
        // comparison with the registry would not explain as clearly.
        Assert.Equal(ArtCatalog.SpritePaths.Length, ArtCatalog.SpritePaths.Distinct().Count());
    }

    [Fact]
    public void Every_sprite_loads_and_draws_inside_its_own_box()
    {
        var renderer = new RecordingRenderer();
        // Faults are gathered over all sprites and sizes and asserted once at the end, so one run
        // names each bad picture. A sprite that fails to load still stops the loop at once.
        var faults = new List<string>();
        foreach (var path in ArtCatalog.SpritePaths)
        {
            var sprite = Res.Load<Sprite>(path);
            Assert.True(sprite != null, path);
            // Resizable pictures must stay inside whatever rectangle they are stretched to.
            var sizes = sprite!.Resizable ? new[] { (90f, 70f), (360f, 240f) } : new[] { (sprite.rect.width, sprite.rect.height) };
            foreach (var (w, h) in sizes)
            {
                renderer.BeginFrame();
                sprite.Draw(renderer, new Rect(0, 0, w, h), Color.white);
                renderer.EndFrame();
                // Text is left out, so a picture made only of text counts as drawing nothing, and
                // its text is not held to the box.
                var shapes = renderer.LastFrame.Where(c => c.Kind != DrawKind.Text).ToList();
                if (shapes.Count == 0) faults.Add($"{path} draws nothing");
                // One unit of slack on each side: at 90x70 a shape may reach from -1 to 91 across
                // and from -1 to 71 down.
                var outside = shapes.FirstOrDefault(c => c.Bounds.xMin < -1 || c.Bounds.yMin < -1 || c.Bounds.xMax > w + 1 || c.Bounds.yMax > h + 1);
                if (outside != default)
                {
                    var b = outside.Bounds;
                    faults.Add($"{path} draws {outside.Kind} at {b.x:0.#},{b.y:0.#} {b.width:0.#}x{b.height:0.#}, outside {w}x{h}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Shop_pictures_leave_counts_to_their_row_so_that_the_art_never_disagrees_with_the_goods()
    {
        var renderer = new RecordingRenderer();
        // A text fails only when the whole of it is a cross and digits: "x3" or "×12" is a count,
        // while "x3 pack" does not match.
        foreach (var path in ArtCatalog.SpritePaths.Where(p => p.StartsWith("Shop/", StringComparison.Ordinal)))
        {
            var sprite = Res.Load<Sprite>(path)!;
            renderer.BeginFrame();
            sprite.Draw(renderer, new Rect(0, 0, sprite.rect.width, sprite.rect.height), Color.white);
            renderer.EndFrame();
            // "x2" is the double-gold booster's own mark, not a count.
            var counts = renderer.LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text != "x2" && System.Text.RegularExpressions.Regex.IsMatch(c.Text ?? "", @"^[x×]\d+$")).Select(c => c.Text).Distinct().ToList();
            Assert.True(counts.Count == 0, $"{path} draws {string.Join(", ", counts)}");
        }
    }

    [Fact]
    public void Effects_are_short_shaped_and_peak_near_minus_3_dbfs_without_clipping()
    {
        foreach (var path in SoundCatalog.EffectPaths)
        {
            var clip = Res.Load<AudioClip>(path);
            Assert.True(clip != null, path);
            Assert.Equal(1, clip!.channels);
            Assert.Contains(clip.frequency, new[] { 22050, 44100 });
            Assert.InRange(clip.length, 0.05f, 1.5f);
            var s = clip.Samples;
            // Full scale is 1, and -3 dB is 10^(-3/20), about 0.708. The range allows roughly -3.6
            // to -2.5 dB.
            Assert.InRange(s.Max(Math.Abs), 0.66f, 0.75f);
            // A mean away from zero is a constant offset, which wastes headroom.
            Assert.InRange(s.Average(v => (double)v), -0.01, 0.01);
            // A clip that starts or ends away from zero makes an audible click.
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{path} starts or ends off zero");
        }
    }

    [Fact]
    public void Music_loops_are_whole_bars_at_their_tempo_and_join_without_a_jump()
    {
        foreach (var (path, minBpm, maxBpm) in new[] { ("Audio/Main", 100, 110), ("Audio/Game", 130, 140) })
        {
            var clip = Res.Load<AudioClip>(path);
            Assert.True(clip != null, path);
            double bpm = MusicArt.Tempo(clip!.name);
            Assert.InRange(bpm, minBpm, maxBpm);
            // Seconds times beats per minute over 60 gives beats, and four beats make a bar: 19.2
            // s at 100 bpm is 32 beats, or 8 bars.
            double bars = clip.length * bpm / 60 / 4;
            Assert.InRange(Math.Round(bars), 8, 16);
            // Turns the distance from a whole bar back into beats, seconds and then samples, so
            // the loop may be off by one sample at most.
            Assert.True(Math.Abs(bars - Math.Round(bars)) * 4 * 60 / bpm * clip.frequency <= 1, $"{path} is {bars} bars");
            var s = clip.Samples;
            Assert.InRange(s.Max(Math.Abs), 0.66f, 0.75f);
            Assert.InRange(s.Average(v => (double)v), -0.001, 0.001);
            // The seam is one more step of the same wave: no larger than the steps inside the loop.
            float step = 0;
            for (int i = 1; i < s.Length; i++) step = Math.Max(step, Math.Abs(s[i] - s[i - 1]));
            Assert.True(Math.Abs(s[0] - s[^1]) <= step, $"{path} jumps at the loop point");
            Assert.True(Math.Abs(s[0]) < 0.1f && Math.Abs(s[^1]) < 0.1f, $"{path} does not start and end near zero");
        }
    }

    [Fact]
    public void Combo_chimes_climb_in_pitch_with_the_chain()
    {
        var pitches = Enumerable.Range(1, 6).Select(n => Pitch(Res.Load<AudioClip>($"Audio/Combo{n}")!)).ToList();
        // The comparison is strict, and Pitch answers in steps of 4 Hz, so two chimes that land on
        // the same step fail.
        for (int i = 1; i < pitches.Count; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"Combo{i + 1} is not higher than Combo{i}: {string.Join(", ", pitches.Select(p => p.ToString("0")))} Hz");
    }

    /// <summary>The loudest tone between 300 and 2000 Hz over the first 100 ms, by a plain Fourier sum.</summary>
    private static double Pitch(AudioClip clip)
    {
        var s = clip.Samples;
        // A tenth of the sample rate is 100 ms, 4410 samples at 44100 Hz; a shorter clip is used
        // whole.
        int n = Math.Min(s.Length, clip.frequency / 10);
        // Starting below zero lets the first frequency win even with zero power, so a silent clip
        // gives 300 rather than 0.
        double best = 0, bestPower = -1;
        // A 100 ms window separates tones only about 10 Hz apart, so steps of 4 Hz do not jump
        // over a peak.
        for (double f = 300; f <= 2000; f += 4)
        {
            double re = 0, im = 0, w = 2 * Math.PI * f / clip.frequency;
            for (int i = 0; i < n; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im += s[i] * Math.Sin(w * i);
            }
            // Adding the squares of both sums removes the phase, so it does not matter where in
            // its wave the tone starts.
            double power = re * re + im * im;
            if (power > bestPower) { bestPower = power; best = f; }
        }
        return best;
    }

    [Fact]
    public void Every_effect_synthesises_in_a_fresh_registry_once_and_is_kept_there()
    {
        // How fast they synthesise is measured by bench/ (sound-synthesis), not here.
        var fresh = new ResourceRegistry(Res.DataRoot);
        SoundArt.Register(fresh);
        foreach (var path in SoundCatalog.EffectPaths)
        {
            var clip = fresh.Load<AudioClip>(path);
            Assert.True(clip != null && clip.samples > 0, path);
            // The second load must return the same object, which shows the clip is kept rather
            // than synthesised again.
            Assert.Same(clip, fresh.Load<AudioClip>(path));
            Assert.NotSame(clip, Res.Load<AudioClip>(path));
            // Two registries hold separate clips with equal samples, so synthesis must give the
            // same result on each run; unseeded noise would fail here.
            Assert.Equal(Res.Load<AudioClip>(path)!.Samples, clip!.Samples);
        }
    }
}
