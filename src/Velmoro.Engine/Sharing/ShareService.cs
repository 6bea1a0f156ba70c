using System.Numerics;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine.Sharing;

/// <summary>
/// Our share sheet: a panel over the game with the shared picture and the actions a desktop
/// player wants (save a copy to Pictures, copy, open, show in folder, cancel). Each action reports
/// its outcome to the request's callback. Without a host's <see cref="Actions"/> (headless) the
/// actions are only logged. While the sheet is open the game gets no touches or keys.
/// </summary>
public sealed class ShareService : IOverlay
{
    public const string SheetName = "ShareSheet";
    const float PictureWidth = 380f;
    static readonly Color32 CardBack = new(22, 26, 66, 250);
    static readonly Color32 ActionColour = new(58, 92, 200, 255);
    static readonly Color32 CancelColour = new(90, 40, 70, 255);

    /// <summary>
    /// Frames a headless run shows the saving state before it waits for the file: a fixed count, so a
    /// run's trace is the same however fast the worker is.
    /// </summary>
    public const int HeadlessSavingFrames = 30;
    public const string SavingWords = "Saving the picture...";

    readonly GameRuntime rt;
    ShareRequest? current;
    Sheet? sheet;
    ScreenSave? lastSave;
    Sprite? panelComing;
    // shares whose files are still being written, with the frames they have waited
    readonly List<(ShareRequest Request, int Frames)> saving = new(2);

    sealed class Sheet
    {
        public required SceneObject Root;
        public required Image Dim;
        public required Button Shield;
        public required Image Card;
        public required Image Picture;
        public required Label Status;
        public required Button[] Actions;
        public required Button Cancel;
    }

    internal ShareService(GameRuntime runtime, string? cacheFolder)
    {
        rt = runtime;
        CacheFolder = cacheFolder;
    }

    /// <summary>The temporary cache folder shared files go to; null when the run has none.</summary>
    public string? CacheFolder { get; }

    /// <summary>The host's actions; null logs them only.</summary>
    public IShareActions? Actions { get; set; }

    public bool IsOpen => current != null;

    /// <summary>The game's pictures for the sheet; read when the sheet is first built.</summary>
    public ShareLook? Look { get; set; }

    public ShareRequest CreateRequest() => new(this);

    /// <summary>
    /// Takes the logical screen as drawn this frame (call it at the end of the frame) and writes it to
    /// <paramref name="path"/> as a PNG off the main loop, making its folder. Hand the result to
    /// <see cref="ShareRequest.AddFileWhenSaved"/>.
    /// </summary>
    public ScreenSave SaveScreen(string path)
    {
        IScreenGrab grab;
        try
        {
            grab = rt.Backend.GrabScreen();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return ScreenSave.Refused(path, Printable.Line(e.Message));
        }
        return lastSave = ScreenSave.Start(path, grab, lastSave);
    }

    /// <summary>
    /// The screen this frame draws is to be saved at its end: said before the frame is drawn, a
    /// window takes it while drawing, before it waits out the rest of the frame, not after.
    /// </summary>
    public void ExpectSave()
    {
        if (CacheFolder != null) rt.Backend.ExpectGrab();
    }

    /// <summary>A save that cannot be made, for <paramref name="problem"/>; the sheet tells it as any other.</summary>
    public ScreenSave CannotSave(string path, string problem) => ScreenSave.Refused(path, problem);

    /// <summary>Waits for the saves still being written, so quitting leaves no half-made file.</summary>
    internal void WaitForSaves() => lastSave?.Wait();

    internal void Open(ShareRequest request)
    {
        current = request;
        if (request.Saving != null) saving.Add((request, 0));
        var s = sheet ??= Build();
        Dress(s, request, null);
        s.Root.SetActive(true);
        rt.Log.Info($"share: sheet open for {request.FilePath} (subject \"{request.Subject}\", text {request.Text})");
    }

    /// <summary>Carries out one of the sheet's actions, as its button does.</summary>
    public void Press(string action)
    {
        var request = current;
        if (request == null || sheet == null) return;
        if (action == ShareActionIds.Cancel)
        {
            current = null;
            sheet.Root.SetActive(false);
            request.Callback?.Invoke("Cancelled", ShareActionIds.Cancel);
            return;
        }
        if (request.Problem != null || request.FilePath == null || request.Saving != null) return;
        ShareActionResult result;
        if (Actions == null)
        {
            rt.Log.Info($"share: {action} {request.FilePath} (no system here: logged only)");
            result = new ShareActionResult("Skipped", action, "Not done in this run");
        }
        else
        {
            try
            {
                result = Actions.Perform(action, request.FilePath, rt.Clock.LocalNow, rt.Log.Info);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
            {
                rt.Log.Info($"share: {action} failed: {Printable.Line(e.Message)}");
                result = new ShareActionResult("Failed", action, "That did not work");
            }
        }
        sheet.Status.Text = result.Words;
        request.Callback?.Invoke(result.Outcome, result.AppId);
    }

    /// <summary>
    /// After the routines: a share whose file is now whole (headless: after its fixed frames, waiting
    /// for it if need be) gets its picture and actions, or its one line when it failed.
    /// </summary>
    void IOverlay.Step()
    {
        if (panelComing is { } panel && sheet != null && panel.IsReady)
        {
            WearPanel(sheet.Card, panel);
            panelComing = null;
        }
        for (int i = saving.Count - 1; i >= 0; i--)
        {
            var (request, frames) = saving[i];
            var save = request.Saving!;
            if (rt.Options.Headless)
            {
                if (++frames < HeadlessSavingFrames)
                {
                    saving[i] = (request, frames);
                    continue;
                }
                save.Wait();
            }
            else if (!save.IsDone) continue;
            saving.RemoveAt(i);
            Finish(request, save);
        }
    }

    void Finish(ShareRequest request, ScreenSave save)
    {
        request.Saved();
        if (save.Problem != null)
        {
            rt.Log.Info($"share: could not write {save.Path}: {save.Problem}");
            request.SetProblem(save.Problem);
        }
        else if (save.ShowProblem != null)
        {
            rt.Log.Info($"share: cannot show {save.Path}: {save.ShowProblem}");
        }
        if (request != current || sheet == null) return;
        Dress(sheet, request, save.Thumbnail);
        // the ring waited on Cancel, the only button live while saving: it goes to the sheet's first action
        if (request.Problem == null && rt.Focus.Shown) rt.Focus.Show(sheet.Actions[0]);
    }

    /// <summary>Frame start: the open sheet keeps covering a window that changed shape, so no strip of the game is left live.</summary>
    void IOverlay.FollowScreen()
    {
        if (current != null && sheet != null) Cover(sheet);
    }

    /// <summary>The backdrop and the tap shield over the whole window as it is now.</summary>
    void Cover(Sheet s)
    {
        var screen = new Vector2(rt.Screen.Width, rt.Screen.Height);
        s.Dim.Size = screen;
        s.Shield.Size = screen;
    }

    /// <summary>
    /// Input step, after the buttons: Esc (the pad's east) cancels; Enter or Space (the pad's south)
    /// presses the ring's button, or saves where no ring shows; arrows, Tab and the pad's cross move the ring over the sheet; the game sees nothing.
    /// </summary>
    void IOverlay.TakeInput(TouchInput input)
    {
        if (current == null) return;
        var focus = rt.Focus;
        // the ring, where it shows, comes onto the sheet
        focus.Keep();
        int step = ButtonFocus.StepAsked(input);
        if (ButtonFocus.BackAsked(input)) Press(ShareActionIds.Cancel);
        // while the file is being written there is nothing to save yet, and the ring can only be on
        // Cancel: a press meant for Save must not cancel the share
        else if (ButtonFocus.PressAsked(input) && current.Saving == null)
        {
            if (focus.Current is { Overlay: true } button) button.Click();
            else Press(current.Problem == null ? ShareActionIds.SaveToPictures : ShareActionIds.Cancel);
        }
        else if (step != 0) focus.Step(step);
        input.Swallow();
    }

    Sheet Build()
    {
        var root = rt.CreateObject(SheetName);
        var dim = Add<Image>(root, SheetName + "Dim", Vector2.Zero, new Vector2(1080, 1920));
        dim.Color = new Color32(4, 6, 18, 210);
        // the whole window is the sheet's while it is open
        var shield = Add<Button>(root, SheetName + "Shield", Vector2.Zero, new Vector2(1080, 1920));
        shield.Color = Color32.Clear;
        var card = Add<Image>(root, SheetName + "Card", Vector2.Zero, new Vector2(900, 1400));
        card.Color = CardBack;
        card.CornerRadius = 48;
        if (Look?.Card is { } panel)
        {
            // a panel still being painted would hold up the frame that first shows the sheet: it
            // stays plain until the painters have it
            if (rt.Options.Headless || panel.IsReady || !TextureDrawing.Shared.IsRunning) WearPanel(card, panel);
            else
            {
                panelComing = panel;
                TextureDrawing.Shared.DrawFirst(panel.Textures);
            }
        }
        var title = Add<Label>(card.Object, SheetName + "Title", new Vector2(0, -70), new Vector2(800, 90), top: true);
        title.Text = "SHARE";
        title.FontSize = 64;
        var picture = Add<Image>(card.Object, SheetName + "Picture", Vector2.Zero, new Vector2(PictureWidth, 600), top: true);
        var status = Add<Label>(card.Object, SheetName + "Status", Vector2.Zero, new Vector2(840, 60), top: true);
        status.FontSize = 34;
        status.Color = new Color32(255, 255, 255, 220);
        var actions = new[]
        {
            ActionButton(card.Object, "ShareSave", "SAVE TO PICTURES", ShareActionIds.SaveToPictures, ActionColour, Look?.Action),
            ActionButton(card.Object, "ShareCopy", "COPY IMAGE", ShareActionIds.CopyImage, ActionColour, Look?.Action),
            ActionButton(card.Object, "ShareOpen", "OPEN", ShareActionIds.Open, ActionColour, Look?.Action),
            ActionButton(card.Object, "ShareShowFolder", "SHOW IN FOLDER", ShareActionIds.ShowInFolder, ActionColour, Look?.Action),
        };
        var cancel = ActionButton(card.Object, "ShareCancel", "CANCEL", ShareActionIds.Cancel, CancelColour, Look?.Cancel);
        rt.KeepAcrossLoads(root);
        root.SetActive(false);
        return new Sheet { Root = root, Dim = dim, Shield = shield, Card = card, Picture = picture, Status = status, Actions = actions, Cancel = cancel };
    }

    static void WearPanel(Image card, Sprite panel)
    {
        card.Sprite = panel;
        card.Color = Color32.White;
    }

    Button ActionButton(SceneObject card, string name, string text, string action, Color32 colour, Sprite? face)
    {
        var b = Add<Button>(card, name, Vector2.Zero, new Vector2(400, 110), top: true);
        b.Color = face != null ? Color32.White : colour;
        b.Sprite = face;
        b.AddClickListener(() => Press(action));
        // a raised face has its lip under it: the words go on the face
        var l = Add<Label>(b.Object, name + "Label", new Vector2(0, face != null ? 7f : 0f), new Vector2(380, 80));
        l.Text = text;
        l.FontSize = text.Length > 12 ? (face != null ? 30 : 34) : 40;
        return b;
    }

    /// <summary>Sizes for the window as it is now, the picture and the words; the actions wait for a file being written.</summary>
    void Dress(Sheet s, ShareRequest request, (int Width, int Height, byte[] Rgba)? thumbnail)
    {
        Cover(s);
        var screen = new Vector2(rt.Screen.Width, rt.Screen.Height);
        // the picture has the screen's shape; it gives way on short windows
        float pictureHeight = MathF.Max(200f, MathF.Min(PictureWidth * screen.Y / screen.X, screen.Y - 160f - 620f));
        float cardHeight = 150f + pictureHeight + 90f + 3 * 130f + 30f;
        s.Card.Size = new Vector2(900, cardHeight);
        s.Picture.Size = new Vector2(pictureHeight * screen.X / screen.Y, pictureHeight);
        s.Picture.Offset = new Vector2(0, -(150f + pictureHeight / 2));
        s.Status.Offset = new Vector2(0, -(150f + pictureHeight + 45f));
        float row = -(150f + pictureHeight + 90f + 65f);
        for (int i = 0; i < s.Actions.Length; i++)
        {
            s.Actions[i].Offset = new Vector2(i % 2 == 0 ? -215 : 215, row - (i / 2) * 130f);
            s.Actions[i].Interactable = request.Problem == null && request.Saving == null;
        }
        s.Cancel.Offset = new Vector2(0, row - 2 * 130f);

        s.Picture.Sprite = null;
        s.Picture.Color = new Color32(40, 44, 90, 255);
        if (request.Problem != null)
        {
            s.Status.Text = "Could not save the picture";
            return;
        }
        if (request.Saving != null)
        {
            s.Status.Text = SavingWords;
            return;
        }
        s.Status.Text = "";
        if (thumbnail is var (w, h, rgba))
        {
            s.Picture.Sprite = new Sprite("sharedPicture", new Texture("sharedPicture", w, h, rgba));
            s.Picture.Color = Color32.White;
        }
    }

    T Add<T>(SceneObject parent, string name, Vector2 offset, Vector2 size, bool top = false) where T : UiElement, new()
    {
        var e = rt.CreateObject(name, parent).AddComponent<T>();
        e.Anchor = new Vector2(0.5f, top ? 1f : 0.5f);
        e.Offset = offset;
        e.Size = size;
        e.Overlay = true;
        return e;
    }
}
