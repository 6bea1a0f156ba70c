using System.Collections;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Menus;

/// <summary>
/// The start-up overlay, its own object: a bar that fills by <see cref="speed"/> a frame tick, then
/// the title card for 2.1 s of game time; shown only while the holder's start-up flag is raised.
/// </summary>
public class SliderControl : Component
{
    public float speed;
    public Slider? sliderThis;
    public SceneObject? titleUI;

    bool closing;

    public override void OnSceneStart()
    {
        if (sliderThis != null) sliderThis.Value = 0f;
        titleUI?.SetActive(false);
        if (DataManager.instance is not { startUp: true }) Object.SetActive(false);
    }

    public override void OnFrame()
    {
        if (sliderThis == null) return;
        if (sliderThis.Value != 1f) sliderThis.Value += speed;
        if (sliderThis.Value == 1f && !closing)
        {
            closing = true;
            sliderThis.Object.SetActive(false);
            titleUI?.SetActive(true);
            StartRoutine(WaitAndCloseTitle());
        }
    }

    IEnumerator WaitAndCloseTitle()
    {
        yield return new WaitSeconds(2.1f);
        if (DataManager.instance != null) DataManager.instance.startUp = false;
        Object.SetActive(false);
    }
}
