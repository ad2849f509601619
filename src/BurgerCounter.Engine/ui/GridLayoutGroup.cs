/*
 * Places children in equal cells, filling each row before starting the next. Shape turns the child
 * count and width into columns and rows, and both PreferredSize and Arrange use it, so the
 * measured size and the placement agree.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Ignored when Flexible; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    private (int cols, int rows) Shape(int count, float width)
    {
        if (count == 0) return (0, 0);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                { int c = Math.Max(1, constraintCount); return (Math.Min(count, c), (count + c - 1) / c); }
            // Rounds up: 7 children in 2 rows need (7 + 1) / 2 = 4 columns.
            case GridConstraint.FixedRowCount:
                { int r = Math.Max(1, constraintCount); return ((count + r - 1) / r, Math.Min(count, r)); }
            default:
                {
                    float inner = width - padding.horizontal;
                    // Each column takes a cell plus a gap, and the last needs no gap, so one
                    // spacing is added to the width: 320 wide with cells of 100 and spacing 10
                    // gives 330 / 110 = 3. The 0.001 keeps rounding error from losing a column
                    // that just fits, and Max keeps one column in a narrow rectangle.
                    int c = Math.Max(1, (int)Math.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    c = Math.Min(c, count);
                    return (c, (count + c - 1) / c);
                }
        }
    }

    public override Vector2 PreferredSize()
    {
        var n = LayoutChildren().Count;
        var (cols, rows) = Shape(n, transform.rect.width);
        return new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        var r = transform.rect;
        var (cols, rows) = Shape(kids.Count, r.width);
        float usedW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // AlignFactor sets what share of the spare space goes before the grid.
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignFactor(childAlignment, 0);
        float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignFactor(childAlignment, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = cols == 0 ? 0 : i % cols, cy = cols == 0 ? 0 : i / cols;
            Place(kids[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
