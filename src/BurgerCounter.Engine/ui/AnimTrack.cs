/*
 * Keeps one property's keyframes in time order and interpolates between neighbours to give its
 * value at a time.
 */
namespace BurgerCounter.Engine.UI;

/// <summary>One animated value of one object under the animator ("" is the animator's own object).</summary>
public sealed class AnimTrack
{
    public AnimTrack(string path, AnimProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        // Evaluate's forward scan relies on this ascending order.
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public AnimProperty Property { get; }
    public Keyframe[] Keys { get; }

    /// <summary>
    /// Times outside the keys hold the first or last value, and no keys gives 0. Easing comes from
    /// the later key: from 0 at time 0 to 10 at time 2 with InQuad, t = 1 gives u = 0.5, eased to
    /// 0.25, so 2.5.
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
