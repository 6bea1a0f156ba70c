using System.Collections;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.Timing;
using Velmoro.Game.Art;

namespace Velmoro.Game.Services;

/// <summary>
/// Shares a screenshot: at the end of the frame the screen is taken, saved off the main loop as
/// "shared img.png" in the temporary cache folder and handed to the share sheet with the game's
/// name and its store link.
/// </summary>
public class ShareButton : Component
{
    public const string FileName = "shared img.png";
    public const string Subject = "Velmoro";

    public void ShareScreen()
    {
        Runtime.Sharing.ExpectSave();
        StartRoutine(TakeScreenshotAndShare());
    }

    // nothing of its own changes in play; a share under way goes with the scene
    public override void OnReturnToPool() { }

    IEnumerator TakeScreenshotAndShare()
    {
        yield return WaitEndOfFrame.Instance;
        var sharing = Runtime.Sharing;
        // the sheet in the game's own panel and pills, like the advert card
        sharing.Look ??= new ShareLook(HouseAdverts.Look.Card, GameArt.Shared.ButtonWideTeal, GameArt.Shared.ButtonWidePlum);
        ScreenSave save;
        if (sharing.CacheFolder is { } cache)
        {
            string path = Path.Combine(cache, FileName);
            Runtime.Log.Info($"share: {path}");
            // the backend takes the logical screen now; a worker writes it as a 24-bit RGB PNG
            // without alpha, replacing the file, while the sheet shows that it is saving
            save = sharing.SaveScreen(path);
        }
        else
        {
            save = sharing.CannotSave(FileName, "this run has no cache folder");
        }

        sharing.CreateRequest()
            .AddFileWhenSaved(save)
            .SetSubject(Subject)
            .SetText(GameSettings.StoreLink)
            .SetCallback(ShareResult)
            .Share();
    }

    void ShareResult(string outcome, string app) => Runtime.Log.Info($"Share result: {outcome}, selected app: {app}");
}
