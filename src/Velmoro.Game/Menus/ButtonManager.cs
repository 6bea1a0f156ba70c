using Velmoro.Engine.Objects;
using Velmoro.Game.Services;

namespace Velmoro.Game.Menus;

/// <summary>Scene loads by name for buttons, with or without the still interstitial.</summary>
public class ButtonManager : Component
{
    public void OnClickSceneButton(string name) => Runtime.Scenes.LoadScene(name);

    public void OnClickSceneButtonWithAD(string name)
    {
        Runtime.Scenes.LoadScene(name);
        AdmobManager.instance?.ShowInterstitialStillAd();
    }
}
