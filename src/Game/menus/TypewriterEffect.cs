using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;

namespace BusGame.Menus;

/// <summary>Types its text out one character at a time each time its object comes on screen.</summary>
public class TypewriterEffect : Behaviour
{
    public TextLabel? uiText;
    public string fullText = string.Empty;
    public float delay = 0.1f;

    private string currentText = string.Empty;

    public string CurrentText => currentText;

    protected override void OnEnabled() => StartSequence(ShowText());

    private IEnumerator<Wait> ShowText()
    {
        for (int i = 0; i < fullText.Length; i++)
        {
            currentText = fullText[..(i + 1)];
            if (uiText != null)
            {
                uiText.Text = currentText;
            }

            yield return Wait.Seconds(delay);
        }
    }
}
