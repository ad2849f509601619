namespace BurgerCounter.Engine.UI;

/// <summary>A named clip: tracks over a duration, with method events at given times (sent to the animator's object).</summary>
public sealed class AnimClip : IAsset
{
    public AnimClip(string name, float length, bool loop, IEnumerable<AnimTrack> tracks, IEnumerable<(float time, string method)>? events = null)
    {
        this.name = name;
        this.length = Math.Max(0.0001f, length);
        this.loop = loop;
        Tracks = tracks.ToArray();
        Events = (events ?? Array.Empty<(float, string)>()).OrderBy(e => e.time).ToArray();
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public AnimTrack[] Tracks { get; }
    public (float time, string method)[] Events { get; }
}
