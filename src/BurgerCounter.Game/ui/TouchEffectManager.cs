/*
 * Turns each release of the primary pointer button into a short ring animation, using a pool that
 * grows on demand. Update places a ring at the release point and plays its clip; the clip's end
 * event switches the ring off, and that inactive state is what marks it free for the next release.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Shows a small ring that fades where the pointer is released, reusing finished copies.</summary>
public sealed class TouchEffectManager : Component
{
    private const string TouchClip = "Touch";

    public GameObject? objTouchEffectTemplate;
    public RectTransform? transEffect;
    public RectTransform? rectCanvas;
    public List<GameObject> objTouchEffects = new();
    public Vector2 localPos;

    protected override void Update()
    {
        // Without a canvas or template the release is dropped, not queued.
        if (!Input.GetMouseButtonUp(0) || rectCanvas == null || objTouchEffectTemplate == null) return;
        var local = rectCanvas.InverseTransformPoint(Input.mousePosition);
        localPos = new Vector2(local.X, local.Y);
        // Destroyed entries stay in the list but are skipped; if every live ring is still playing,
        // a new one is added.
        var effect = objTouchEffects.Find(o => o.IsAlive() && !o.activeSelf);
        if (effect == null)
        {
            effect = GameObject.Instantiate(objTouchEffectTemplate, transEffect ?? rectCanvas, false);
            // A copy of an inactive template starts inactive too.
            effect.SetActive(true);
            objTouchEffects.Add(effect);
        }
        else effect.SetActive(true);
        var world = rectCanvas.TransformPoint(new Vector3(localPos, 0));
        effect.transform.position = new Vector3(world.X, world.Y, 0);
        effect.GetComponent<Animator>()?.Play(TouchClip);
    }

    /// <summary>The ring: it grows and fades in a third of a second, then switches itself off.</summary>
    public static GameObject EffectTemplate()
    {
        var go = new GameObject("TouchEffect");
        go.SetActive(false);
        go.transform.sizeDelta = new Vector2(70, 70);
        var img = go.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("UI/Ring");
        img.color = Palette.White.WithAlpha(0.9f);
        img.raycastTarget = false;
        go.AddComponent<CanvasGroup>().blocksRaycasts = false;
        go.AddComponent<AnimFileDestory>().isSetActive = true;
        var anim = go.AddComponent<Animator>();
        // Unscaled time lets rings finish, and return to the pool, while the game's time scale is
        // zero.
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The 70-unit ring grows from 21 to 84 units; clip length, last keys and event share 0.32,
        // so change them together.
        anim.AddDefaultClip(new AnimClip(TouchClip, 0.32f, false, new[]
        {
            new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(0.32f, 1.2f, Ease.OutQuad)),
            new AnimTrack("", AnimProperty.Alpha, new Keyframe(0, 1f), new Keyframe(0.32f, 0f)),
        }, new[] { AnimEvent.Call<AnimFileDestory>(0.32f, static a => a.OnAnimEnd()) }));
        return go;
    }
}
