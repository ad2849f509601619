/*
 * Scrolls a long recycled list through a headless host, first to record how many row objects exist
 * at once, then to time the scrolling. ScrollSteps serves both uses and shares its position and
 * maximums across calls. The timed part alternates with LayOutOneRow, which refills and draws one
 * row without stepping the host. The bound is printed beside the expected figure, not enforced.
 */
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.Art;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.UI;

namespace BurgerCounter.Bench;

/// <summary>
/// Scrolls the 10,000-row recycling list from top to bottom: live row objects must stay bounded by the
/// viewport plus the pool, and one scroll step should cost a few row layouts, not the whole list.
/// </summary>
public static class ListScrollBench
{
    public static void Run()
    {
        Harness.Header("Recycling list: 10,000 rows scrolled top to bottom");
        using var host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        UiArt.Register(host.Context.Resources);
        var canvas = UiKit.Canvas("Canvas", 0);
        var list = GalleryListView.Build(canvas.transform, 10_000);
        host.Frames(3);
        var content = list.m_scrollRect!.content!;
        float step = 37;
        float end = content.sizeDelta.Y - list.m_viewportSize.Y;
        // Rounded down, so the first pass stops less than one step short of the end and does not
        // wrap.
        int steps = (int)(end / step);
        int maxChildren = 0, maxLive = 0;
        float y = 0;

        void ScrollSteps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                y += step;
                // The timed batches start near the bottom, so they jump back to the top almost at
                // once and then scroll on, 200 x 37 = 7,400 units a batch.
                if (y > end) y = 0;
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
                host.Step(1f / 60f);
                maxChildren = Math.Max(maxChildren, content.childCount);
                maxLive = Math.Max(maxLive, list.m_activeElements.Count);
            }
        }

        // One full pass for the bound, then timed batches.
        ScrollSteps(steps);
        // The extra row allows for one cut off at each edge: with a pitch of 62, a viewport of 600
        // gives 10 + 1 = 11.
        int fitting = (int)Math.Ceiling(list.m_viewportSize.Y / (list.m_elementSize.Y + list.m_spaceing.Y)) + 1;
        Console.WriteLine($"  {steps} steps of {step} units over {content.sizeDelta.Y:#,##0} units: at most {maxLive} live rows, {maxChildren} row objects " +
                          $"(viewport fits {fitting}; the pool holds the rest); rows filled {list.FillCount:#,##0}");

        // This row stays in the live list, so the baseline writes over its position and content
        // between scroll batches.
        var row = list.m_activeElements[0].elementObject;
        var label = row.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        int k = 0;
        void LayOutOneRow()
        {
            for (int i = 0; i < 200; i++)
            {
                // Positions repeat after 50 rows while the data index runs on to 10,000, so
                // consecutive fills get different data.
                row.transform.anchoredPosition = new Vector2(222, -31 - (k++ % 50) * 62);
                list.InitList(row, k % 10_000);
                label.GetLines();
                host.Renderer.BeginFrame();
                var w = row.transform.WorldRect;
                host.Context.Renderer.FillRoundedRect(new Rect(w.x, 960 - w.yMax, w.width, w.height), 28, Palette.White);
                host.Renderer.EndFrame();
            }
        }
        void ScrollBatch() => ScrollSteps(200);
        // Both sides do 200 units of work per batch, so the ratio is already rows per step.
        var (_, _, ratio) = Harness.Compare("scroll step vs laying out one row", ScrollBatch, LayOutOneRow, rounds: 9, unit: "200 each");
        Console.WriteLine($"  one scroll step (a whole frame of the list scene) costs {ratio:0.0} row layouts");
    }
}
