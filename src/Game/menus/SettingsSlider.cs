using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>The bar of a level on the settings panel: a click or a drag along it sets the level at that point.</summary>
public sealed class SettingsSlider : Component, IDragHandler
{
    public SettingsRow? row;

    public SettingsPanel? panel;

    /// <summary>Sets the level where the pointer is (window pixels), as a click on the bar does.</summary>
    public void SetAtPointer() => SetAt(Canvas.ScreenToCanvas(Input.PointerPosition).X);

    public void OnBeginDrag(PointerEvent e) => SetAt(e.Position.X);

    public void OnDrag(PointerEvent e) => SetAt(e.Position.X);

    public void OnEndDrag(PointerEvent e) => SetAt(e.Position.X);

    private void SetAt(float canvasX)
    {
        if (row?.SetLevel == null || Owner.GetComponent<Widget>() is not { } bar)
        {
            return;
        }

        var r = bar.Rect;
        row.SetLevel(r.Width > 0 ? Math.Clamp((canvasX - r.X) / r.Width, 0f, 1f) : 0f);
        panel?.Changed(row);
    }
}
