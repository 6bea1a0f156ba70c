using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Menus;

/// <summary>
/// Opens the menu's mode page: the `modes` button shows classic, time challenge, hard and back and
/// hides the first page. The menu's own back operation brings the first page back; this puts the
/// controls of ours (`modes`, `exit`, `settings`) back with it.
/// </summary>
public class MenuPages : Component
{
    public Button? modes;
    public Button? exit;
    public Button? back;
    public Button? settings;
    public SceneObject?[] firstPage = [];
    public SceneObject?[] modePage = [];

    public override void OnSceneStart()
    {
        modes?.AddClickListener(ModesButtonClick);
        back?.AddClickListener(ShowOurControls);
    }

    public void ModesButtonClick()
    {
        foreach (var o in firstPage) o?.SetActive(false);
        foreach (var o in modePage) o?.SetActive(true);
    }

    void ShowOurControls()
    {
        modes?.Object.SetActive(true);
        exit?.Object.SetActive(true);
        settings?.Object.SetActive(true);
    }
}
