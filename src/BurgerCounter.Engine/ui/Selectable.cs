/*
 * Tracks whether a control is pressed and usable, and shows it by tint and scale. Pointer down
 * shrinks the control, and Release undoes that on pointer up, on disabling the component or on
 * clearing interactable. Each of these paths ends in ApplyTint, which picks the colour from the
 * current flags.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>A control with normal, pressed and disabled looks (colour tint on its target graphic, and a press scale).</summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableValue = true;
    private bool pressed;
    /// <summary>
    /// Valid just while scaled is true; holds the scale to restore on release.
    /// </summary>
    private Vector3 restScale = Vector3.One;
    private bool scaled;

    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The scale while pressed; 1 turns the press effect off.</summary>
    public float pressedScale = 0.95f;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // Ends a press in progress, so a control disabled while held does not stay shrunk.
            if (!value) Release();
            ApplyTint();
        }
    }

    /// <summary>Interactable, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled && CanvasRenderer.IsInteractableByGroups(gameObject);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable() => Release();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        // The scaled check keeps a second press before release from saving the shrunk scale as the
        // rest scale.
        if (pressedScale != 1 && !scaled)
        {
            restScale = transform.localScale;
            transform.localScale = restScale * pressedScale;
            scaled = true;
        }
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        pressed = false;
        if (scaled)
        {
            transform.localScale = restScale;
            scaled = false;
        }
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        // Disabled wins over pressed. The choice reads the control's own flag, so a canvas group
        // that blocks input does not change the tint.
        var c = !interactableValue ? colors.disabledColor : pressed ? colors.pressedColor : colors.normalColor;
        if (targetGraphic is ITintable t) t.Tint = c;
    }
}
