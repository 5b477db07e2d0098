namespace BusGame.Engine.Interface;

/// <summary>
/// A component on a widget's object (or an ancestor's, up to the canvas) that wants drags begun on it: a steering
/// wheel, a slider, a scroll view. A drag begins once the pointer has moved a few units while held; a button
/// pressed at the start of a drag is not clicked.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
