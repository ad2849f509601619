/*
 * Maps each effect name to a builder that allocates a silent buffer, mixes Synth voices into it
 * and returns it unfinished. Register gives the registry one factory per name, which runs the
 * builder and then FinishEffect. Times are in seconds and pitches are MIDI note numbers.
 * Amplitudes only set the balance within one effect, because finishing rescales the peak. A voice
 * that outlasts its buffer is cut at the end, so the Silence length also decides how much ring is
 * heard.
 */
using static BurgerCounter.Game.Audio.Synth;

namespace BurgerCounter.Game.Audio;

/// <summary>
/// Sound effects, synthesised on first load: wooden clicks, bell chimes and soft square tones, each
/// shaped by its envelope and finished at -3 dBFS peak.
/// </summary>
public static class SoundArt
{
    /// <summary>Combo chimes climb a major pentatonic; the fever chime is an octave over the first.</summary>
    private static readonly int[] ComboNotes = { 72, 74, 76, 79, 81, 84 };

    /// <summary>
    /// Keys must match the hand-written SoundCatalog.EffectPaths without "Audio/", so a new effect
    /// needs an entry in both.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> Effects = new()
    {
        ["BackClick"] = BackClick,
        ["Click"] = Click,
        ["Fever"] = Fever,
        ["Ready"] = Ready,
        ["Go"] = Go,
        ["Endgame"] = Endgame,
        ["HurryUp"] = HurryUp,
        ["Timeover"] = Timeover,
        ["TimeSecond"] = TimeSecond,
        ["CardOpen"] = CardOpen,
        ["Combo1"] = () => Combo(1),
        ["Combo2"] = () => Combo(2),
        ["Combo3"] = () => Combo(3),
        ["Combo4"] = () => Combo(4),
        ["Combo5"] = () => Combo(5),
        ["Combo6"] = () => Combo(6),
    };

    public static IEnumerable<string> Names => Effects.Keys;

    public static void Register(ResourceRegistry r)
    {
        foreach (var (name, make) in Effects)
        {
            var build = make;
            var path = "Audio/" + name;
            // The builder runs inside the lambda, so registering synthesises nothing. FinishEffect
            // edits the buffer in place, which works because each builder call returns a new one.
            r.RegisterAudioClip(path, () => new AudioClip(name, FinishEffect(build()), 1, Rate));
        }
    }

    private static float[] Click()
    {
        var b = Silence(0.12);
        Marimba(b, 0, Midi(84), 0.8, 0.03);
        Marimba(b, 0, Midi(96), 0.25, 0.015);
        return b;
    }

    private static float[] BackClick()
    {
        var b = Silence(0.22);
        Marimba(b, 0, Midi(79), 0.7, 0.03);
        Marimba(b, 0.06, Midi(72), 0.8, 0.035);
        return b;
    }

    private static float[] TimeSecond()
    {
        // A woodblock tick: short, high and dry.
        var b = Silence(0.07);
        // The last factor ramps up over 0.8 ms, about 18 samples, so the strike starts from zero.
        // By 0.06 s the decay is down to exp(-5), under 1 %.
        Mix(b, 0, 0.06, t => Math.Exp(-t / 0.012) * (Math.Sin(2 * Math.PI * 1650 * t) + 0.4 * Math.Sin(2 * Math.PI * 2870 * t)) * Math.Min(1, t / 0.0008));
        return b;
    }

    private static float[] Ready()
    {
        var b = Silence(0.95);
        int[] notes = { 67, 72, 76 };
        for (int i = 0; i < notes.Length; i++)
        {
            // A bell sounds for 3.6 times its decay, here 0.79 s. The third starts at 0.28 and
            // would end at 1.07, so the 0.95 s buffer cuts it and FinishEffect's closing fade
            // smooths the cut.
            Bell(b, i * 0.14, Midi(notes[i]), 0.5, 0.22, 0.3);
            Marimba(b, i * 0.14, Midi(notes[i] - 12), 0.35, 0.12);
        }
        Lead(b, 0.42, Midi(79), 0.3, 0.22);
        return b;
    }

    private static float[] Go()
    {
        var b = Silence(0.7);
        // The fixed seed makes the noise identical on every build.
        Whoosh(b, 0, 0.3, 600, 6000, 0.5, 3);
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            // Lead takes length before amplitude, while Bell takes amplitude before decay: this is
            // 0.32 s at level 0.2.
            Lead(b, 0.08, Midi(n), 0.32, 0.2, 0.006);
            Bell(b, 0.08, Midi(n + 12), 0.12, 0.2, 0.8);
        }
        Marimba(b, 0.08, Midi(48), 0.5, 0.12);
        return b;
    }

    private static float[] Fever()
    {
        var b = Silence(1.35);
        Whoosh(b, 0, 0.5, 400, 8000, 0.45, 7);
        int[] arp = { 72, 76, 79, 84, 88, 91, 96 };
        for (int i = 0; i < arp.Length; i++) Bell(b, 0.04 + i * 0.055, Midi(arp[i]), 0.35, 0.18, 0.7);
        foreach (int n in new[] { 84, 88, 91 })
        {
            // The last arpeggio note starts at 0.04 + 6 * 0.055 = 0.37, so the chord at 0.42 lands
            // about one step later.
            Lead(b, 0.42, Midi(n), 0.6, 0.13, 0.008);
            Bell(b, 0.42, Midi(n), 0.14, 0.5, 0.9);
        }
        Marimba(b, 0.42, Midi(60), 0.5, 0.2);
        return b;
    }

    private static float[] Endgame()
    {
        // A short fanfare that lands on a held major chord.
        var b = Silence(1.45);
        int[] run = { 67, 72, 76, 79 };
        for (int i = 0; i < run.Length; i++)
        {
            // Each note lasts 0.08 s plus a 0.07 s release, so it overlaps the next, 0.11 s on, by
            // 0.04 s.
            Lead(b, i * 0.11, Midi(run[i]), 0.08, 0.3);
            Marimba(b, i * 0.11, Midi(run[i]), 0.3, 0.08);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            Lead(b, 0.46, Midi(n), 0.68, 0.14, 0.007);
            Bell(b, 0.46, Midi(n + 12), 0.08, 0.45, 0.6);
        }
        Bass(b, 0.46, Midi(48), 0.6, 0.35);
        return b;
    }

    private static float[] HurryUp()
    {
        // Quick alternating two-tone pings: urgent, but bell-shaped so they never blare.
        var b = Silence(0.95);
        for (int i = 0; i < 6; i++)
        {
            int note = i % 2 == 0 ? 81 : 76;
            Bell(b, i * 0.13, Midi(note), 0.5, 0.09, 0.6);
            Lead(b, i * 0.13, Midi(note), 0.05, 0.18, 0);
        }
        return b;
    }

    private static float[] Timeover()
    {
        var b = Silence(1.25);
        int[] fall = { 79, 76, 72 };
        for (int i = 0; i < fall.Length; i++) Lead(b, i * 0.18, Midi(fall[i]), 0.13, 0.35, 0);
        // Takes over from the last falling note, which starts at 0.36, and slides down an octave,
        // ending at 1.18 inside the 1.25 s buffer.
        Glide(b, 0.56, Midi(67), Midi(55), 0.62, 0.4);
        Marimba(b, 0.56, Midi(43), 0.4, 0.2);
        return b;
    }

    private static float[] CardOpen()
    {
        var b = Silence(0.6);
        Whoosh(b, 0, 0.24, 900, 5000, 0.7, 11);
        Bell(b, 0.16, Midi(88), 0.35, 0.18, 0.8);
        Bell(b, 0.22, Midi(95), 0.25, 0.16, 0.9);
        return b;
    }

    /// <summary>A chime that climbs with the chain and grows brighter: more upper partials and an octave sparkle.</summary>
    private static float[] Combo(int level)
    {
        // Level must be 1 to 6; anything else is outside ComboNotes and throws.
        int note = ComboNotes[level - 1];
        // Runs from 0.34 at level 1 to 1.04 at level 6.
        double bright = 0.2 + level * 0.14;
        var b = Silence(0.55 + level * 0.05);
        Bell(b, 0, Midi(note), 0.6, 0.16 + level * 0.015, bright);
        Marimba(b, 0, Midi(note), 0.35, 0.1);
        Bell(b, 0.05, Midi(note + 7), 0.12 + level * 0.04, 0.12, bright);
        if (level >= 3) Bell(b, 0.09, Midi(note + 12), 0.06 * level, 0.12, 1);
        if (level == 6)
        {
            // Note 84 + 16 is so high that Partials mutes the bell's top two partials, which would
            // pass 0.45 of the sample rate.
            Bell(b, 0.12, Midi(note + 16), 0.25, 0.14, 1);
            Bell(b, 0.16, Midi(note + 19), 0.2, 0.14, 1);
        }
        return b;
    }
}
