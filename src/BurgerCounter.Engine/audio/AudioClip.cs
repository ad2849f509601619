namespace BurgerCounter.Engine;

/// <summary>Sound as 32-bit float PCM, interleaved by channel.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        Samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public int samples => Samples.Length / channels;
    public float length => (float)samples / frequency;
    /// <summary>The device's own handle for this clip, made on first play.</summary>
    public object? DeviceHandle { get; set; }
}
