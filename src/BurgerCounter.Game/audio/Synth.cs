namespace BurgerCounter.Game.Audio;

/// <summary>
/// A small additive synthesiser for the game's sounds: instruments mix notes into a mono buffer at one
/// sample rate. Every voice fades to exactly zero at its own end, so nothing clicks when a note stops; a
/// looping buffer wraps each voice's tail round to its start, so the last bar rings into the first.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;
    /// <summary>-3 dBFS.</summary>
    public const float PeakLevel = 0.708f;

    private const double Tau = Math.PI * 2;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static float[] Silence(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Adds voice(t) for t from 0 to length seconds, starting at a time in the buffer.</summary>
    public static void Mix(float[] buf, double start, double length, Func<double, double> voice, bool wrap = false)
    {
        int s0 = (int)Math.Round(start * Rate), n = (int)Math.Ceiling(length * Rate);
        // The last 8 % of every voice ramps down so that a cut-off tail ends on zero.
        double fade = Math.Max(1.0 / Rate, length * 0.08);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (wrap) k = ((k % buf.Length) + buf.Length) % buf.Length;
            else if (k >= buf.Length) break;
            else if (k < 0) continue;
            double t = (double)i / Rate;
            double tail = Math.Min(1, (length - t) / fade);
            buf[k] += (float)(voice(t) * tail);
        }
    }

    private static double Attack(double t, double a) => t >= a ? 1 : t / a;

    public static double Adsr(double t, double hold, double a, double d, double s, double r)
    {
        static double Rise(double u, double a, double d, double s) => u < a ? u / a : u < a + d ? 1 - (1 - s) * (u - a) / d : s;
        if (t < hold) return Rise(t, a, d, s);
        return t < hold + r ? Rise(hold, a, d, s) * (1 - (t - hold) / r) : 0;
    }

    private static void Put(float[] buf, int k, double v, bool wrap)
    {
        if (wrap) k = ((k % buf.Length) + buf.Length) % buf.Length;
        else if (k < 0 || k >= buf.Length) return;
        buf[k] += (float)v;
    }

    /// <summary>
    /// Decaying sine partials, each run as a rotating phasor with a per-sample decay factor: no sine or
    /// exponential per sample, which keeps whole songs quick to build.
    /// </summary>
    private static void Partials(float[] buf, double at, double length, double freq, double[] ratio, double[] level, double[] decay, double amp, double attack, bool wrap)
    {
        int m = ratio.Length, n = (int)Math.Ceiling(length * Rate), s0 = (int)Math.Round(at * Rate);
        var c = new double[m]; var s = new double[m]; var cr = new double[m]; var sr = new double[m]; var a = new double[m]; var k = new double[m];
        for (int j = 0; j < m; j++)
        {
            double f = freq * ratio[j], w = Tau * f / Rate;
            cr[j] = Math.Cos(w); sr[j] = Math.Sin(w); c[j] = 1;
            a[j] = f > Rate * 0.45 ? 0 : amp * level[j];
            k[j] = Math.Exp(-1.0 / (decay[j] * Rate));
        }
        double attackN = Math.Max(1, attack * Rate), fadeN = Math.Max(1, n * 0.08);
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            for (int j = 0; j < m; j++)
            {
                sum += a[j] * s[j];
                double nc = c[j] * cr[j] - s[j] * sr[j];
                s[j] = s[j] * cr[j] + c[j] * sr[j];
                c[j] = nc;
                a[j] *= k[j];
            }
            double env = Math.Min(1, i / attackN) * Math.Min(1, (n - i) / fadeN);
            Put(buf, s0 + i, sum * env, wrap);
        }
    }

    /// <summary>A wooden bar: a strong fundamental, a quickly fading fourth partial and a knock.</summary>
    public static void Marimba(float[] buf, double at, double freq, double amp, double decay = 0.35, bool wrap = false)
        => Partials(buf, at, decay * 3.6, freq, new[] { 1, 3.93, 9.2 }, new[] { 1, 0.28, 0.08 }, new[] { decay, decay * 0.16, 0.012 }, amp, 0.002, wrap);

    /// <summary>A bell: inharmonic partials that fade at different speeds; brightness lifts the upper ones.</summary>
    public static void Bell(float[] buf, double at, double freq, double amp, double decay = 0.8, double brightness = 0.5, bool wrap = false)
    {
        double[] ratio = { 1, 2.0, 2.76, 4.07, 5.4 };
        double[] level = { 1, 0.45, 0.3 * (0.5 + brightness), 0.16 * (0.3 + brightness), 0.1 * brightness };
        double[] speed = { decay, decay * 0.7, decay * 0.5, decay * 0.3, decay * 0.2 };
        Partials(buf, at, decay * 3.6, freq, ratio, level, speed, amp, 0.003, wrap);
    }

    /// <summary>sin(x) with the 3rd, 5th and 7th harmonics from one sine (Chebyshev identities).</summary>
    private static double SoftSquare(double x)
    {
        double s = Math.Sin(x), s2 = s * s, s3 = s2 * s, s5 = s3 * s2, s7 = s5 * s2;
        double h3 = 3 * s - 4 * s3, h5 = 5 * s - 20 * s3 + 16 * s5, h7 = 7 * s - 56 * s3 + 112 * s5 - 64 * s7;
        return s + 0.22 * h3 + 0.09 * h5 + 0.04 * h7;
    }

    /// <summary>A soft square lead: a few odd harmonics, gentle envelope and a late vibrato.</summary>
    public static void Lead(float[] buf, double at, double freq, double length, double amp, double vibrato = 0.004, bool wrap = false)
    {
        const double release = 0.07;
        double phase = 0;
        Mix(buf, at, length + release, t =>
        {
            double vib = 1 + vibrato * Math.Min(1, Math.Max(0, (t - 0.12) / 0.15)) * Math.Sin(Tau * 5.5 * t);
            phase += Tau * freq * vib / Rate;
            return amp * Adsr(t, length, 0.012, 0.09, 0.72, release) * SoftSquare(phase);
        }, wrap);
    }

    /// <summary>A round bass: sine with a little second and third harmonic.</summary>
    public static void Bass(float[] buf, double at, double freq, double length, double amp, bool wrap = false)
    {
        const double release = 0.05;
        double w = Tau * freq / Rate, cr = Math.Cos(w), sr = Math.Sin(w), c = 1, s = 0;
        Mix(buf, at, length + release, t =>
        {
            double v = s + 0.3 * 2 * s * c + 0.1 * (3 * s - 4 * s * s * s);
            double nc = c * cr - s * sr;
            s = s * cr + c * sr;
            c = nc;
            return amp * Adsr(t, length, 0.006, 0.14, 0.62, release) * v;
        }, wrap);
    }

    /// <summary>A pitch that glides from f0 to f1 over the length, with a soft square tone.</summary>
    public static void Glide(float[] buf, double at, double f0, double f1, double length, double amp, bool wrap = false)
    {
        double phase = 0;
        Mix(buf, at, length, t =>
        {
            double f = f0 * Math.Pow(f1 / f0, t / length);
            phase += Tau * f / Rate;
            return amp * Adsr(t, length * 0.8, 0.01, 0.05, 0.8, length * 0.2) * SoftSquare(phase);
        }, wrap);
    }

    public static void Kick(float[] buf, double at, double amp, bool wrap = false)
    {
        double phase = 0;
        Mix(buf, at, 0.32, t =>
        {
            double f = 48 + 110 * Math.Exp(-t / 0.03);
            phase += Tau * f / Rate;
            return amp * Attack(t, 0.001) * Math.Exp(-t / 0.12) * Math.Sin(phase);
        }, wrap);
    }

    public static void Snare(float[] buf, double at, double amp, int seed, bool wrap = false)
    {
        var rnd = new Random(seed);
        double last = 0;
        Mix(buf, at, 0.22, t =>
        {
            double n = rnd.NextDouble() * 2 - 1, hp = n - last;
            last = n;
            return amp * Attack(t, 0.001) * (0.55 * hp * Math.Exp(-t / 0.06) + 0.5 * Math.Sin(Tau * 190 * t) * Math.Exp(-t / 0.035));
        }, wrap);
    }

    public static void Hat(float[] buf, double at, double amp, int seed, bool open = false, bool wrap = false)
    {
        var rnd = new Random(seed);
        double last = 0;
        double decay = open ? 0.09 : 0.022;
        Mix(buf, at, decay * 5, t =>
        {
            double n = rnd.NextDouble() * 2 - 1, hp = n - last;
            last = n;
            return amp * Attack(t, 0.0008) * Math.Exp(-t / decay) * hp;
        }, wrap);
    }

    /// <summary>Filtered noise whose brightness glides from one cutoff to another: a whoosh or a swish.</summary>
    public static void Whoosh(float[] buf, double at, double length, double fromHz, double toHz, double amp, int seed, bool wrap = false)
    {
        var rnd = new Random(seed);
        double low = 0, low2 = 0;
        Mix(buf, at, length, t =>
        {
            double fc = fromHz * Math.Pow(toHz / fromHz, t / length);
            double k = 1 - Math.Exp(-Tau * fc / Rate);
            double n = rnd.NextDouble() * 2 - 1;
            low += k * (n - low);
            low2 += k * (low - low2);
            double env = Math.Sin(Math.PI * Math.Min(1, t / length));
            return amp * env * (low - low2) * 3;
        }, wrap);
    }

    /// <summary>Finishes a one-shot: removes any offset, starts and ends on silence, peaks at -3 dBFS.</summary>
    public static float[] FinishEffect(float[] buf)
    {
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + 0.997 * y1;
            x1 = buf[i];
            y1 = y;
            buf[i] = (float)y;
        }
        int fadeIn = Math.Min(buf.Length, Rate / 500), fadeOut = Math.Min(buf.Length, Rate / 60);
        for (int i = 0; i < fadeIn; i++) buf[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= (float)i / fadeOut;
        return Normalise(buf);
    }

    /// <summary>Finishes a loop: removes the mean (which keeps the wrap seamless) and peaks at -3 dBFS.</summary>
    public static float[] FinishLoop(float[] buf)
    {
        double mean = 0;
        foreach (var v in buf) mean += v;
        mean /= Math.Max(1, buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        return Normalise(buf);
    }

    private static float[] Normalise(float[] buf)
    {
        float peak = 0;
        foreach (var v in buf) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return buf;
        float k = PeakLevel / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }
}
