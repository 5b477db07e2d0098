/*
 * Works out paging from the scroll view's normalized position, which is the only state it relies
 * on, so dragging the strip and tapping an arrow end up in the same display. Turn moves that
 * position, and the next OnUpdate redraws the arrows and the range text from it.
 */
using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>Under a level strip wider than its window: which cards are in view, and arrows that turn a page either way.</summary>
public class LevelScrollArrows : Behaviour
{
    public ScrollView? scrollRect;
    public SceneObject? previous;
    public SceneObject? next;
    public TextLabel? position;
    public int levels;
    public int perPage;

    /// <summary>
    /// Cards that don't fit in the window, so position 0..1 spans this many cards: 10 levels at 4
    /// per page leave 6. Zero means everything fits, which hides both arrows and blanks the text.
    /// </summary>
    private int Hidden => Math.Max(0, levels - perPage);

    /// <summary>The first card in view, from 1.</summary>
    public int FirstShown => scrollRect == null ? 1 : 1 + (int)MathF.Round(scrollRect.HorizontalNormalizedPosition * Hidden);

    public void PageForward() => Turn(1);

    public void PageBack() => Turn(-1);

    protected override void OnUpdate()
    {
        if (scrollRect == null)
        {
            return;
        }

        float at = scrollRect.HorizontalNormalizedPosition;
        // A hundredth of slack at each end hides the arrow even when the strip rests just short of
        // it.
        Show(previous, Hidden > 0 && at > 0.01f);
        Show(next, Hidden > 0 && at < 0.99f);
        if (position != null)
        {
            int first = FirstShown;
            int last = Math.Min(levels, first + perPage - 1);
            position.Text = Hidden == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"Levels {first}–{last} of {levels}");
        }
    }

    private void Turn(int pages)
    {
        if (scrollRect != null && Hidden > 0)
        {
            // With 10 levels and 4 per page, one page is 4/6 of the range: from 0 it goes to
            // 0.667, showing 5–8, and the next turn clamps to 1, showing 7–10. The float cast
            // keeps the division from truncating.
            scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollRect.HorizontalNormalizedPosition + (pages * perPage / (float)Hidden), 0f, 1f);
        }
    }

    private static void Show(SceneObject? obj, bool show)
    {
        if (obj != null && obj.ActiveSelf != show)
        {
            obj.SetActive(show);
        }
    }
}
