/*
 * Plays keyframed clips on UI objects. An AnimClip holds tracks, and each track turns a time into
 * one value by easing between its keys. Animator.Play picks a clip by name and shows its starting
 * pose at once; Update then moves the time on, fires the events passed and writes the track values
 * to the targets. Event methods can start or stop clips themselves, so Update and FireEvents keep
 * checking that their clip is still the one playing.
 */
using System.Numerics;
using System.Reflection;

namespace BurgerCounter.Engine.UI;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, Step }

public enum AnimProperty { Scale, ScaleX, ScaleY, PositionX, PositionY, Alpha, Active }

/// <summary>
/// Ease shapes the stretch that ends at this key, so the first key's ease has no effect.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>One animated value of one object under the animator ("" is the animator's own object).</summary>
public sealed class AnimTrack
{
    public AnimTrack(string path, AnimProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        // Evaluate needs ascending times. The sort is stable, so keys with equal times keep the
        // order they were given in.
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public AnimProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>
    /// Holds the first value before the first key and the last value after the last; no keys gives
    /// 0. With keys (0, 0) and (1, 10, OutQuad), t = 0.5 eases to 0.75 and returns 7.5. Two keys at
    /// the same time make a jump: the earlier one's value counts at that time, the later one's just
    /// after it.
    /// </summary>
    public float Evaluate(float t)
    {
        if (Keys.Length == 0) return 0;
        if (t <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (t > b.Time) continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0 ? 1 : (t - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Apply(b.Ease, u);
        }
        return Keys[^1].Value;
    }

    /// <summary>
    /// Maps progress 0..1 to a blend factor. OutBack goes past 1 before settling (about 1.09 at u =
    /// 0.5), so values can overshoot the key. Step keeps the previous key's value until the next
    /// key is reached.
    /// </summary>
    private static float Apply(Ease e, float u) => e switch
    {
        Ease.InQuad => u * u,
        Ease.OutQuad => 1 - (1 - u) * (1 - u),
        Ease.InOutQuad => u < 0.5f ? 2 * u * u : 1 - MathF.Pow(-2 * u + 2, 2) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(u - 1, 3) + 1.70158f * MathF.Pow(u - 1, 2),
        Ease.Step => u >= 1 ? 1 : 0,
        _ => u,
    };
}

/// <summary>A named clip: tracks over a duration, with method events at given times (sent to the animator's object).</summary>
public sealed class AnimClip : IAsset
{
    public AnimClip(string name, float length, bool loop, IEnumerable<AnimTrack> tracks, IEnumerable<(float time, string method)>? events = null)
    {
        this.name = name;
        // A length above zero keeps the division in the state info and the remainder in Update
        // valid.
        this.length = Math.Max(0.0001f, length);
        this.loop = loop;
        Tracks = tracks.ToArray();
        // Sorted because FireEvents calls the methods in array order.
        Events = (events ?? Array.Empty<(float, string)>()).OrderBy(e => e.time).ToArray();
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public AnimTrack[] Tracks { get; }
    public (float time, string method)[] Events { get; }
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays named clips as tweens of scale, position, opacity and active state. Events at clip times call
/// public methods of that name on the components of the animator's object.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimClip> clips = new();
    public string defaultClip = "";
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    [NonSerialized] private AnimClip? playing;
    [NonSerialized] private float time;
    /// <summary>
    /// Where each path's object stood when a position track first touched it in this run. Position
    /// tracks are offsets from this point; Play clears it, so a new run measures from the object's
    /// position at that time.
    /// </summary>
    [NonSerialized] private Dictionary<string, Vector2>? basePositions;

    public bool IsPlaying => playing != null;
    public string? CurrentClip => playing?.name;

    public void AddClip(AnimClip clip)
    {
        // A clip with the same name is replaced in the list, but a run of the old one goes on, as
        // playing holds the clip itself.
        clips.RemoveAll(c => c.name == clip.name);
        clips.Add(clip);
    }

    protected internal override void OnEnable()
    {
        // A clip interrupted by disabling carries on from its time; the default starts only when
        // nothing is playing.
        if (playing == null && defaultClip.Length > 0) Play(defaultClip);
    }

    public void Play(string stateName) => Play(stateName, 0, 0);

    /// <summary>
    /// The layer is ignored. An unknown name logs a warning and leaves the current clip running.
    /// The start is a fraction of the length: 0.25 of a 2 s clip starts at 0.5 s.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        var clip = clips.Find(c => c.name == stateName);
        if (clip == null)
        {
            Log.Warning($"Animator on {gameObject.name}: no clip named '{stateName}'");
            return;
        }
        playing = clip;
        time = Math.Clamp(normalizedTime, 0, 1) * clip.length;
        basePositions = null;
        Apply(clip, time);
    }

    public void SetTrigger(string name) => Play(name);

    /// <summary>
    /// Leaves the targets at the values last written.
    /// </summary>
    public void Stop() => playing = null;

    /// <summary>
    /// With nothing playing, which includes a finished clip that does not loop, the name is empty
    /// and the numbers are 0.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
        => playing == null ? new AnimatorStateInfo("", 0, 0) : new AnimatorStateInfo(playing.name, time / playing.length, playing.length);

    /// <summary>
    /// Events run before the pose is written. For a looping 1 s clip at 0.9 with a step of 0.3,
    /// events after 0.9 up to 1 fire, the time wraps to 0.2, and events from 0 to 0.2 fire.
    /// </summary>
    protected internal override void Update()
    {
        if (playing == null) return;
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0) return;
        var clip = playing;
        float before = time;
        time += dt;
        FireEvents(clip, before, Math.Min(time, clip.length));
        if (time >= clip.length)
        {
            if (clip.loop)
            {
                time %= clip.length;
                // Starting from -1 lets an event at time 0 take part after the wrap.
                FireEvents(clip, -1, time);
            }
            else
            {
                // Writes the exact end pose, however far the step overshot.
                Apply(clip, clip.length);
                // The check spares a clip that was started in the meantime.
                if (playing == clip) playing = null;
                return;
            }
        }
        if (playing == clip) Apply(clip, time);
    }

    private void FireEvents(AnimClip clip, float from, float to)
    {
        foreach (var (t, method) in clip.Events)
        {
            // The range leaves out its start and includes its end, so an event on a frame boundary
            // fires in one of the two frames, not both.
            if (t <= from || t > to) continue;
            // Loops over a copy, since a called method may add or remove components.
            foreach (var c in gameObject.Components.ToArray())
            {
                // Matches methods without parameters, non-public ones as well; components that
                // lack the method are skipped.
                var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m == null) continue;
                // Reflection wraps what the method throws, so the inner exception is the one
                // reported.
                try { m.Invoke(c, null); }
                catch (TargetInvocationException e) { EngineContext.Current.ReportException(e.InnerException ?? e, $"animation event {method}"); }
            }
            // Drops the remaining events once a method has switched or stopped the clip or the
            // object is gone.
            if (playing != clip || !gameObject.IsAlive()) return;
        }
    }

    private void Apply(AnimClip clip, float t)
    {
        basePositions ??= new Dictionary<string, Vector2>();
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? transform : transform.Find(track.Path);
            if (target == null) continue;
            float v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimProperty.Scale: target.localScale = new Vector3(v, v, 1); break;
                case AnimProperty.ScaleX: target.localScale = new Vector3(v, target.localScale.Y, 1); break;
                case AnimProperty.ScaleY: target.localScale = new Vector3(target.localScale.X, v, 1); break;
                case AnimProperty.PositionX:
                case AnimProperty.PositionY:
                    {
                        // The X and Y tracks of one path share this base. With a base of (100,
                        // 50), an X value of 20 puts the object at x = 120 and leaves y alone.
                        if (!basePositions.TryGetValue(track.Path, out var basePos)) basePositions[track.Path] = basePos = target.anchoredPosition;
                        var p = target.anchoredPosition;
                        if (track.Property == AnimProperty.PositionX) p.X = basePos.X + v; else p.Y = basePos.Y + v;
                        target.anchoredPosition = p;
                        break;
                    }
                case AnimProperty.Alpha:
                    {
                        // A CanvasGroup is preferred and fades the whole subtree; without one,
                        // only the object's own graphic fades.
                        var group = target.gameObject.GetComponent<CanvasGroup>();
                        if (group != null) group.alpha = v;
                        else if (target.gameObject.GetComponent<Graphic>() is { } g) g.color = g.color.WithAlpha(v);
                        break;
                    }
                case AnimProperty.Active: target.gameObject.SetActive(v >= 0.5f); break;
            }
        }
    }
}
