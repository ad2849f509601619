namespace BurgerCounter.Engine.UI;

/// <summary>A named clip: tracks over a duration, with typed events at given times (sent to the animator's object).</summary>
public sealed class AnimClip : IAsset
{
    public AnimClip(string name, float length, bool loop, IEnumerable<AnimTrack> tracks, IEnumerable<AnimEvent>? events = null)
    {
        this.name = name;
        this.length = Math.Max(0.0001f, length);
        this.loop = loop;
        Tracks = tracks.ToArray();
        Events = (events ?? Array.Empty<AnimEvent>()).OrderBy(e => e.Time).ToArray();
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public AnimTrack[] Tracks { get; }
    public AnimEvent[] Events { get; }
}
