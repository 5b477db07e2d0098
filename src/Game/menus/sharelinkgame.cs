using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Platform;

namespace BusGame.Menus;

/// <summary>The share button: hands the share text and the game's link to the share sheet, and says so when it is on the clipboard.</summary>
public class sharelinkgame : Behaviour
{
    public const string ChooserTitle = "Share Game Link";

    public string gameLink = GameSettings.Current.StoreUrl;
    public string shareText = "Check out this awesome game! 🎮\n\n";

    /// <summary>"Link copied": switched on when the message reached the clipboard (it hides itself).</summary>
    public SceneObject? copiedNotice;

    protected override void OnFirstFrame() => Owner.GetComponent<Button>()?.AddListener(ShareLink);

    public void ShareLink()
    {
        string message = shareText + gameLink;
        if (ShareSheet.Share(ChooserTitle, message) && copiedNotice != null)
        {
            copiedNotice.SetActive(false);
            copiedNotice.SetActive(true);
        }
    }
}
