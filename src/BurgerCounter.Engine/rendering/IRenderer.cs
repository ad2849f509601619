using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// The seam to the drawing device. Coordinates are design canvas units with y pointing down, the origin
/// at the top left of the 540 x 960 canvas. Clip rectangles nest by intersection.
/// </summary>
public interface IRenderer
{
    void BeginFrame();
    void EndFrame();
    void PushClip(Rect rect);
    void PopClip();
    void FillRect(Rect rect, Color color);
    void FillRectGradient(Rect rect, Color top, Color bottom);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color);
    /// <summary>A ring or arc; angles in degrees, 0 to the right, clockwise on screen.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);
    /// <summary>A convex polygon.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>One line of text with its top left corner at the given point.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold);
    Vector2 MeasureText(string text, float fontSize, bool bold);
    /// <summary>Draws a sprite onto a target; a renderer with a sprite cache draws its stored picture.</summary>
    void DrawSprite(Sprite sprite, Rect target, Color tint, Color? solid);
    /// <summary>The renderer's sprite cache, if it has one.</summary>
    SpriteCache? Sprites { get; }
    /// <summary>Drawing calls made since the frame began.</summary>
    int DrawCalls { get; }
}
