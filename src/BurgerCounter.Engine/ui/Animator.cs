/*
 * Runs one clip at a time on an object and poses that object and its descendants from the clip's
 * tracks. Play picks a clip by name, sets the clock and applies the first pose at once; Update
 * then advances the clock, fires the events it passed and applies the new pose. Event handlers run
 * in the middle of Update and may call Play or Stop, so the code compares the playing clip with
 * its own copy before it goes on.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Plays named clips as tweens of scale, position, opacity and active state. A clip's events call
/// their handlers with the components of their type on the animator's object.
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
    /// Rest positions by track path, read when a position track first applies after Play; offsets
    /// add to these, not to the last frame's result.
    /// </summary>
    [NonSerialized] private Dictionary<string, Vector2>? basePositions;

    public bool IsPlaying => playing != null;
    public string? CurrentClip => playing?.name;

    public void AddClip(AnimClip clip)
    {
        // Names stay unique, so a clip replaces its namesake; one already playing runs on, since
        // playing holds the old object.
        clips.RemoveAll(c => c.name == clip.name);
        clips.Add(clip);
    }

    /// <summary>Adds the clip and plays it whenever the animator is enabled with nothing playing.</summary>
    public void AddDefaultClip(AnimClip clip)
    {
        AddClip(clip);
        defaultClip = clip.name;
    }

    protected internal override void OnEnable()
    {
        if (playing == null && defaultClip.Length > 0) Play(defaultClip);
    }

    public void Play(string stateName) => Play(stateName, 0, 0);

    public void Play(string stateName, int layer, float normalizedTime)
    {
        var clip = clips.Find(c => c.name == stateName);
        if (clip == null)
        {
            Log.Warning($"Animator on {gameObject.name}: no clip named '{stateName}'");
            return;
        }
        playing = clip;
        // The start is a fraction of the length: 0.5 of a 2 second clip starts at 1 second.
        time = Math.Clamp(normalizedTime, 0, 1) * clip.length;
        basePositions = null;
        Apply(clip, time);
    }

    /// <summary>
    /// Targets keep the pose they had.
    /// </summary>
    public void Stop() => playing = null;

    protected internal override void Update()
    {
        if (playing == null) return;
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (dt <= 0) return;
        var clip = playing;
        float before = time;
        time += dt;
        // Capped at the length, so an event timed beyond the end does not fire.
        FireEvents(clip, before, Math.Min(time, clip.length));
        if (time >= clip.length)
        {
            if (clip.loop)
            {
                // The overshoot carries over: with length 1, going from 0.9 by 0.3 fires events up
                // to 1, then restarts at 0.2. The -1 below lets an event at time 0 fire on the
                // wrap.
                time %= clip.length;
                FireEvents(clip, -1, time);
            }
            else
            {
                Apply(clip, clip.length);
                // A handler may have started another clip, which must not be cleared here.
                if (playing == clip) playing = null;
                return;
            }
        }
        if (playing == clip) Apply(clip, time);
    }

    private void FireEvents(AnimClip clip, float from, float to)
    {
        foreach (var e in clip.Events)
        {
            // The start is excluded and the end included, so an event at 0.5 fires in the step 0.4
            // to 0.5 and not again in 0.5 to 0.6.
            if (e.Time <= from || e.Time > to) continue;
            // Iterates over a copy because a handler may add or remove components.
            foreach (var c in gameObject.Components.ToArray())
            {
                if (!e.ComponentType.IsInstanceOfType(c)) continue;
                try { e.Handler(c); }
                catch (Exception x) { gameObject.context.ReportException(x, $"animation event of {clip.name} at {e.Time} on {c}"); }
            }
            // Later events are dropped once a handler has switched clips, stopped or destroyed the
            // object.
            if (playing != clip || !gameObject.IsAlive()) return;
        }
    }

    private void Apply(AnimClip clip, float t)
    {
        basePositions ??= new Dictionary<string, Vector2>();
        // With reduced motion nothing moves or bounces: moving tracks rest (scale 1, no offset) and a looping clip
        // (a pulse, a flashing backdrop) holds its first pose, so what it shows stays on screen, still.
        bool still = gameObject.context.ReducedMotion;
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? transform : transform.Find(track.Path);
            if (target == null) continue;
            float v = !still ? track.Evaluate(t) : track.Property switch
            {
                AnimProperty.Scale or AnimProperty.ScaleX or AnimProperty.ScaleY => 1,
                AnimProperty.PositionX or AnimProperty.PositionY => 0,
                _ => track.Evaluate(clip.loop ? 0 : t),
            };
            switch (track.Property)
            {
                case AnimProperty.Scale: target.localScale = new Vector3(v, v, 1); break;
                // Keeps the other axis, so ScaleX and ScaleY tracks combine.
                case AnimProperty.ScaleX: target.localScale = new Vector3(v, target.localScale.Y, 1); break;
                case AnimProperty.ScaleY: target.localScale = new Vector3(target.localScale.X, v, 1); break;
                case AnimProperty.PositionX:
                case AnimProperty.PositionY:
                    {
                        // X and Y tracks of one path share this entry. From a base of 100, values
                        // 10 then 20 give 110 then 120, not 130.
                        if (!basePositions.TryGetValue(track.Path, out var basePos)) basePositions[track.Path] = basePos = target.anchoredPosition;
                        var p = target.anchoredPosition;
                        if (track.Property == AnimProperty.PositionX) p.X = basePos.X + v; else p.Y = basePos.Y + v;
                        target.anchoredPosition = p;
                        break;
                    }
                case AnimProperty.Alpha:
                    {
                        // A group fades the whole subtree, so it is preferred to the graphic's own
                        // colour.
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
