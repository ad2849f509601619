/*
 * Synthesises the lobby and play loops from compact text scores. Register queues both with the
 * registry's background loader, and the factories call Render, which sizes one sample buffer, lays
 * down a backing bar for each chord, then adds the melody over it. Chord and Notes turn the text
 * into semitones and MIDI numbers, and the Synth instruments write into the shared buffer. Times
 * are in seconds from the start of the loop, and notes are written with wrap on, so that tails
 * cross the seam.
 */
using System.Globalization;
using static BurgerCounter.Game.Audio.Synth;

namespace BurgerCounter.Game.Audio;

/// <summary>
/// The two music loops, written as chords, a melody and drum patterns and synthesised on first load.
/// Each loop is a whole number of bars; notes still sounding at the end wrap round into the first bar.
/// </summary>
public static class MusicArt
{
    /// <summary>
    /// One chord name stands for one bar of four beats, so the length of Chords sets the length of
    /// the loop. Driving selects the backing style, the note length and the bell over the melody.
    /// </summary>
    private sealed record Song(double Bpm, string[] Chords, string Melody, bool Driving);

    /// <summary>Lobby: relaxed, 104 BPM, I–V–vi–IV with a turnaround.</summary>
    private static readonly Song Main = new(104,
        new[] { "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "F", "G", "C", "G" },
        "G4:.5 C5:.5 E5:1 G5:1 E5:1 | D5:1.5 C5:.5 B4:1 D5:1 | C5:1 E5:1 A5:1.5 G5:.5 | F5:1 E5:.5 D5:.5 C5:2 | " +
        "G4:.5 C5:.5 E5:1 G5:1 C6:1 | B5:1.5 A5:.5 G5:1 D5:1 | E5:1 A5:1 G5:.5 E5:.5 C5:1 | D5:1 F5:1 E5:2 | " +
        "C6:1 G5:1 E5:1 G5:1 | B5:1 D6:.5 B5:.5 G5:2 | A5:1 E5:1 C6:1 A5:1 | A5:.5 G5:.5 F5:1 C5:2 | " +
        "F5:1 A5:1 C6:1.5 A5:.5 | G5:1 B5:1 D6:1 B5:1 | C6:1.5 G5:.5 E5:1 C5:1 | D5:1 G4:1 B4:1 D5:1",
        Driving: false);

    /// <summary>Play: upbeat, 136 BPM, I–vi–IV–V.</summary>
    private static readonly Song Game = new(136,
        new[] { "G", "Em", "C", "D", "G", "Em", "C", "D", "G", "Em", "C", "D", "G", "Em", "C", "D" },
        "G5:.5 B5:.5 D6:.5 B5:.5 G5:.5 A5:.5 B5:1 | E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 | C5:.5 E5:.5 G5:.5 E5:.5 C6:1 B5:.5 A5:.5 | A5:1 F#5:.5 D5:.5 A5:1.5 r:.5 | " +
        "B5:.5 B5:.5 D6:1 B5:.5 A5:.5 G5:1 | G5:.5 E5:.5 G5:.5 B5:.5 E6:1 D6:1 | E6:.5 D6:.5 C6:.5 B5:.5 A5:.5 G5:.5 E5:1 | F#5:.5 G5:.5 A5:.5 B5:.5 A5:2 | " +
        "D6:1 B5:.5 G5:.5 D6:1 B5:1 | E6:1 B5:.5 G5:.5 E5:1 G5:1 | C6:.5 C6:.5 B5:.5 A5:.5 G5:1 E5:1 | F#5:1 A5:1 D6:1.5 r:.5 | " +
        "G5:.5 A5:.5 B5:.5 D6:.5 G6:1 D6:1 | E6:.5 D6:.5 B5:.5 G5:.5 E5:1 G5:1 | A5:.5 B5:.5 C6:.5 E6:.5 D6:1 C6:.5 B5:.5 | A5:1 D6:.5 C6:.5 B5:.5 A5:.5 F#5:1",
        Driving: true);

    public static void Register(ResourceRegistry r)
    {
        // Each loop takes a few hundred milliseconds to synthesise: workers make them while the logo shows.
        r.RegisterAudioClipInBackground("Audio/Main", () => new AudioClip("Main", Render(Main), 1, Rate));
        r.RegisterAudioClipInBackground("Audio/Game", () => new AudioClip("Game", Render(Game), 1, Rate));
    }

    /// <summary>The tempo of a loop by clip name, in beats a minute (0 for an unknown name).</summary>
    public static double Tempo(string name) => name switch { "Main" => Main.Bpm, "Game" => Game.Bpm, _ => 0 };

    /// <summary>
    /// Works on a fresh buffer and reads just the immutable song, so the two loops can be rendered
    /// at the same time on different workers.
    /// </summary>
    private static float[] Render(Song song)
    {
        double beat = 60 / song.Bpm;
        int bars = song.Chords.Length;
        // The length is rounded to whole samples once, for the entire loop. Sixteen bars at 104
        // BPM are 64 beats of 0.577 s, about 36.9 s.
        var b = new float[(int)Math.Round(bars * 4 * beat * Rate)];
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var (root, third, fifth) = Chord(song.Chords[bar]);
            if (song.Driving) DrivingBar(b, t0, beat, root, third, fifth, bar);
            else RelaxedBar(b, t0, beat, root, third, fifth, bar);
        }
        // Notes is a lazy iterator; the list makes it parse once, for both the length check and
        // the playing.
        var melody = Notes(song.Melody).ToList();
        // Fails early if the melody and chords differ in length, since the two would drift out of
        // step. The small tolerance absorbs rounding in the sum. Just the total is checked, so one
        // long bar can hide one short bar.
        if (Math.Abs(melody.Sum(n => n.beats) - bars * 4) > 1e-9)
            throw new InvalidOperationException($"the melody does not fill {bars} bars");
        double at = 0;
        foreach (var (note, beats) in melody)
        {
            // Zero marks a rest: nothing sounds, but the time below still moves on.
            if (note > 0)
            {
                // The note sounds for part of its slot, leaving a gap before the next: one beat at
                // 136 BPM lasts 0.441 s and sounds for 0.353 s.
                double len = beats * beat * (song.Driving ? 0.8 : 0.9);
                Lead(b, at, Midi(note), len, 0.2, 0.005, wrap: true);
                if (song.Driving) Bell(b, at, Midi(note + 12), 0.03, 0.12, 0.4, wrap: true);
            }
            at += beats * beat;
        }
        return FinishLoop(b);
    }

    private static void RelaxedBar(float[] b, double t0, double beat, int root, int third, int fifth, int bar)
    {
        // Marimba arpeggio in eighths over the chord, root in octave 4.
        int[] pattern = { root, fifth, third + 12, fifth, root + 12, fifth, third + 12, fifth };
        // Eight notes half a beat apart, the even ones louder to mark the beat. A C chord (0, 4,
        // 7) plays MIDI 48, 55, 64, 55, 60, 55, 64, 55.
        for (int i = 0; i < 8; i++) Marimba(b, t0 + i * beat / 2, Midi(pattern[i] + 48), i % 2 == 0 ? 0.16 : 0.11, 0.3, wrap: true);
        Bass(b, t0, Midi(root + 36), beat * 1.4, 0.21, wrap: true);
        // The first bass note lasts 1.4 beats, so it ends just before this one enters at 1.5.
        Bass(b, t0 + beat * 1.5, Midi(fifth + 36), beat * 0.45, 0.16, wrap: true);
        Bass(b, t0 + beat * 2, Midi(root + 36), beat * 0.9, 0.19, wrap: true);
        Bass(b, t0 + beat * 3, Midi(fifth + 36), beat * 0.9, 0.16, wrap: true);
        Kick(b, t0, 0.36, wrap: true);
        Kick(b, t0 + beat * 2, 0.3, wrap: true);
        // An extra kick in every second bar, so that the pattern repeats over two bars.
        if (bar % 2 == 1) Kick(b, t0 + beat * 2.5, 0.2, wrap: true);
        Snare(b, t0 + beat, 0.16, bar * 7 + 1, wrap: true);
        Snare(b, t0 + beat * 3, 0.16, bar * 7 + 2, wrap: true);
        for (int i = 0; i < 8; i++) Hat(b, t0 + i * beat / 2, i % 2 == 1 ? 0.08 : 0.05, bar * 31 + i, wrap: true);
    }

    private static void DrivingBar(float[] b, double t0, double beat, int root, int third, int fifth, int bar)
    {
        // Bouncing octave bass in eighths, chord stabs on the off-beats, four-on-the-floor kick.
        for (int i = 0; i < 8; i++)
        {
            // Even eighths play the root and odd ones the octave above: for G (7) that is MIDI 43,
            // then 55.
            int n = root + 36 + (i % 2 == 1 ? 12 : 0);
            Bass(b, t0 + i * beat / 2, Midi(n), beat * 0.38, i % 2 == 0 ? 0.2 : 0.15, wrap: true);
        }
        foreach (int off in new[] { 1, 3, 5, 7 })
        {
            foreach (int n in new[] { root, third, fifth })
                Marimba(b, t0 + off * beat / 2, Midi(n + 60), 0.07, 0.12, wrap: true);
        }
        for (int i = 0; i < 4; i++) Kick(b, t0 + i * beat, i % 2 == 0 ? 0.42 : 0.34, wrap: true);
        Snare(b, t0 + beat, 0.24, bar * 5 + 1, wrap: true);
        Snare(b, t0 + beat * 3, 0.24, bar * 5 + 2, wrap: true);
        // A pick-up snare on the last half beat of every fourth bar (3, 7, 11, 15) leads into the
        // next phrase.
        if (bar % 4 == 3) Snare(b, t0 + beat * 3.5, 0.14, bar * 5 + 3, wrap: true);
        // The hat opens on the bar's last eighth.
        for (int i = 0; i < 8; i++) Hat(b, t0 + i * beat / 2, i % 2 == 1 ? 0.09 : 0.06, bar * 17 + i, open: i == 7, wrap: true);
    }

    /// <summary>Semitones above C of the chord's root, third and fifth.</summary>
    private static (int root, int third, int fifth) Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = NoteIndex(minor ? name[..^1] : name);
        // The results may pass 11 and are not folded back, so the chord stays in rising order:
        // "Am" gives (9, 12, 16) and "G" gives (7, 11, 14).
        return (root, root + (minor ? 3 : 4), root + 7);
    }

    /// <summary>
    /// Takes a capital letter with an optional # or b, and throws on any other letter. The result
    /// is not wrapped, so "Cb" is -1 and Cb5 comes out as MIDI 71, the same as B4.
    /// </summary>
    private static int NoteIndex(string letter)
    {
        int n = letter[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(letter) };
        if (letter.Length > 1 && letter[1] == '#') n++;
        if (letter.Length > 1 && letter[1] == 'b') n--;
        return n;
    }

    /// <summary>Reads "C5:1 r:.5 F#5:.5 | ..." into (MIDI note or 0 for a rest, beats).</summary>
    private static IEnumerable<(int note, double beats)> Notes(string text)
    {
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Bar lines are there for the reader and carry no timing.
            if (word == "|") continue;
            var parts = word.Split(':');
            // The invariant culture keeps ".5" readable on systems that use a decimal comma.
            double beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "r") { yield return (0, beats); continue; }
            // The last character is the octave, a single digit, and what precedes it is the note
            // name. "F#5" becomes "F#" and 5, hence (5 + 1) * 12 + 6 = 78.
            string name = parts[0][..^1];
            int octave = parts[0][^1] - '0';
            yield return ((octave + 1) * 12 + NoteIndex(name), beats);
        }
    }
}
