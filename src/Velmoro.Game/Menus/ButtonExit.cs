using System.Collections;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Timing;
using Velmoro.Game.Services;

namespace Velmoro.Game.Menus;

/// <summary>Ends the app: after the still interstitial and half a second of game time, or at once.</summary>
public class ButtonExit : Component
{
    public void ExitButton()
    {
        AdmobManager.instance?.ShowInterstitialStillAd();
        StartRoutine(ExecuteAfterTime(0.5f));
    }

    public void ExitNow() => Runtime.Quit();

    IEnumerator ExecuteAfterTime(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Runtime.Quit();
    }
}
