/*
 * Lines children up along one axis, which the subclass picks through Axis: 0 for horizontal,
 * otherwise vertical. PreferredSize and Arrange measure children with the same ChildSize call,
 * then work in "along" and "across" terms and map back to x and y at the end.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    protected abstract int Axis { get; }

    public override Vector2 PreferredSize()
    {
        var kids = LayoutChildren();
        int axis = Axis;
        // Lengths add up along the axis with spacing only between children; across it the largest
        // child decides.
        float along = 0, across = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = LayoutSystem.ChildSize(kids[i], childControlWidth, childControlHeight);
            float a = axis == 0 ? s.X : s.Y, b = axis == 0 ? s.Y : s.X;
            along += a + (i > 0 ? spacing : 0);
            across = Math.Max(across, b);
        }
        return axis == 0
            ? new Vector2(along + padding.horizontal, across + padding.vertical)
            : new Vector2(across + padding.horizontal, along + padding.vertical);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        int axis = Axis;
        var r = transform.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        // The width and height flags are turned into along and across once, so the code below
        // serves both directions.
        bool controlAlong = axis == 0 ? childControlWidth : childControlHeight;
        bool controlAcross = axis == 0 ? childControlHeight : childControlWidth;
        bool expandAlong = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandAcross = axis == 0 ? childForceExpandHeight : childForceExpandWidth;
        float innerAlong = axis == 0 ? innerW : innerH, innerAcross = axis == 0 ? innerH : innerW;

        // Measured in a pass of its own, since the spare space must be known before the first
        // child is placed.
        var sizes = Sizes(kids.Count);
        float total = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = LayoutSystem.ChildSize(kids[i], childControlWidth, childControlHeight);
            total += (axis == 0 ? sizes[i].X : sizes[i].Y) + (i > 0 ? spacing : 0);
        }
        float extra = innerAlong - total;
        // Spare space is shared equally, and only if the group also controls that size: 320 inside
        // with children of 100, 60 and 80 and spacing 10 totals 260, so each gains 20. When the
        // children are too long nothing shrinks, because a negative extra gives 0.
        float perChild = expandAlong && controlAlong && kids.Count > 0 && extra > 0 ? extra / kids.Count : 0;
        float used = total + perChild * kids.Count;
        // After expansion used equals the inner length, so alignment has an effect only when space
        // is left over or the children overflow.
        float start = (axis == 0 ? padding.left : padding.top) + (innerAlong - used) * AlignFactor(childAlignment, axis == 0 ? 0 : 1);
        float pos = start;
        for (int i = 0; i < kids.Count; i++)
        {
            float a = (axis == 0 ? sizes[i].X : sizes[i].Y) + perChild;
            float b = axis == 0 ? sizes[i].Y : sizes[i].X;
            if (controlAcross && expandAcross) b = innerAcross;
            float acrossPos = (axis == 0 ? padding.top : padding.left) + (innerAcross - b) * AlignFactor(childAlignment, axis == 0 ? 1 : 0);
            // A null size tells Place that the group does not control that dimension; pos still
            // advances by the measured size.
            if (axis == 0) Place(kids[i], pos, acrossPos, controlAlong ? a : null, controlAcross ? b : null);
            else Place(kids[i], acrossPos, pos, controlAcross ? b : null, controlAlong ? a : null);
            pos += a + spacing;
        }
    }
}
