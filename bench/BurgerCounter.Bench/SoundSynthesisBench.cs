using BurgerCounter.Engine;
using BurgerCounter.Game.Audio;

namespace BurgerCounter.Bench;

/// <summary>
/// Synthesising every sound effect from a fresh registry (what the first play of each effect costs) against
/// a bare loop that writes the same number of samples of one sine wave. The effects should take well under
/// a second in all.
/// </summary>
public static class SoundSynthesisBench
{
    public static void Run()
    {
        Harness.Header("Sound effects: synthesis of every effect from a fresh registry");
        using var host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        var probe = new ResourceRegistry(host.Context.Resources.DataRoot);
        SoundArt.Register(probe);
        var lengths = SoundCatalog.EffectPaths.Select(p => probe.Load<AudioClip>(p)!.Samples.Length).ToArray();
        int rate = probe.Load<AudioClip>(SoundCatalog.EffectPaths[0])!.frequency;
        double sink = 0;

        void Synthesise()
        {
            var fresh = new ResourceRegistry(host.Context.Resources.DataRoot);
            SoundArt.Register(fresh);
            foreach (var path in SoundCatalog.EffectPaths) sink += fresh.Load<AudioClip>(path)!.Samples[0];
        }

        void BareSine()
        {
            foreach (var n in lengths)
            {
                var s = new float[n];
                double w = 2 * Math.PI * 440 / rate;
                for (int i = 0; i < n; i++) s[i] = (float)Math.Sin(w * i);
                sink += s[0];
            }
        }

        var (subject, _, _) = Harness.Compare($"{lengths.Length} effects, {lengths.Sum():#,##0} samples", Synthesise, BareSine, rounds: 9, unit: "all effects");
        Console.WriteLine($"  all effects in {Harness.Format(subject)}: {(subject < 1000 ? "well under" : "over")} the one-second budget");
        GC.KeepAlive(sink);
    }
}
