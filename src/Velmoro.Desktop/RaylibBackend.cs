using System.Numerics;
using Raylib_cs;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;

namespace Velmoro.Desktop;

/// <summary>
/// The game in a window. The game draws into a render texture the size of the logical screen
/// (1080 wide, y up), which is then scaled into the window with bars where the shapes differ.
/// Nothing touches Raylib before <see cref="Open"/>, so the game can be set up (and refuse a bad
/// scene) before a window appears.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend, IDisposable
{
    const string Title = "Velmoro";
    const int DefaultFrameRate = 60;

    readonly WindowSize initialWindow;
    ScreenLayout layout;
    RenderTexture2D target;
    bool open;
    DisplayCheck? display;
    QuickClicks? quickClicks;
    bool buttonWasDown;
    TextPainter? text;
    readonly TextureUploads textures = new();
    readonly SoundPlayer sounds = new();

    int vSyncCount;
    int targetFrameRate = DefaultFrameRate;

    public RaylibBackend(WindowSize window)
    {
        initialWindow = window;
        layout = ScreenLayout.For(window.Width, window.Height);
    }

    public int ScreenWidth => layout.LogicalWidth;
    public int ScreenHeight => layout.LogicalHeight;

    /// <summary>The close button was pressed.</summary>
    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>Opens the window, the font and the audio device.</summary>
    public void Open()
    {
        if (open) return;
        // Held until the window has closed (see DisplayCheck).
        display = DisplayCheck.Hold();
        // Raylib prints every step of its start-up otherwise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before the window exists.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(initialWindow.Width, initialWindow.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            display?.Dispose();
            display = null;
            throw new WindowUnavailableException("window: Raylib could not open one (no OpenGL 3.3?)");
        }
        open = true;
        // Escape belongs to the game (pause, back), not to Raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.Min, WindowSize.Min);
        ApplyPacing();
        UpdateLayout();
        text = TextPainter.Load(FontLocator.Find());
        sounds.Open();
        quickClicks = QuickClicks.Listen();
    }

    public PointerState ReadPointer()
    {
        if (!open) return default;
        var mouse = Raylib.GetMousePosition();
        var (x, y) = layout.WindowToLogical(mouse.X, mouse.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click whose press and release came within one frame is not in the button state.
        bool clicked = quickClicks is not null && quickClicks.TakeUnseenClick(down || buttonWasDown) && Raylib.IsCursorOnScreen();
        buttonWasDown = down;
        return new PointerState(down, x, y, clicked);
    }

    public void ReadKeys(List<string> pressed)
    {
        if (!open) return;
        // The press queue, not the key state: a key pressed and released within one frame (scripting
        // tools, fast typists) leaves the state up but is queued.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Escape: pressed.Add("Escape"); break;
                case KeyboardKey.M: pressed.Add("M"); break;
                case KeyboardKey.F11:
                    pressed.Add("F11");
                    // Borderless full screen keeps the desktop's video mode, so switching is instant.
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case KeyboardKey.F12: pressed.Add("F12"); break;
                case KeyboardKey.Space: pressed.Add("Space"); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: pressed.Add("Enter"); break;
                case KeyboardKey.R: pressed.Add("R"); break;
                case KeyboardKey.P: pressed.Add("P"); break;
            }
        }
    }

    public void Render(RenderList list)
    {
        if (!open) return;
        EnsureTarget();
        int height = layout.LogicalHeight;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(list.Background));
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c, height); break;
                case DrawKind.Rect: DrawRect(in c, height); break;
                case DrawKind.Text:
                    if (c.Text is not null) text!.Draw(c.Text, c.X, height - c.Y, c.FontSize, c.Align, ToRaylib(c.Color));
                    break;
            }
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // A plain copy: the render texture's alpha is a by-product of blending, not transparency.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var texture = target.Texture;
        // Negative height: render textures are stored bottom row first.
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(layout.OffsetX, layout.OffsetY, layout.LogicalWidth * layout.Scale, layout.LogicalHeight * layout.Scale),
            Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        // EndDrawing swaps, polls input and waits out the rest of the frame.
        Raylib.EndDrawing();

        // Window events arrived during EndDrawing: the next frame sees the new size.
        UpdateLayout();
    }

    void DrawSprite(in DrawCommand c, int height)
    {
        if (c.Texture is null || c.Width == 0 || c.Height == 0) return;
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        float width = c.Width, spriteHeight = c.Height;
        // A negative size is a mirrored sprite: Raylib mirrors through the source rectangle
        // (a negative destination would be culled as a back face).
        if (width < 0) { width = -width; source.Width = -source.Width; }
        if (spriteHeight < 0) { spriteHeight = -spriteHeight; source.Height = -source.Height; }
        var gpu = textures.Get(c.Texture, c.Source, width, spriteHeight);
        // Ours turns counter-clockwise with y up; Raylib's turns clockwise with y down.
        Raylib.DrawTexturePro(gpu, source,
            new Rectangle(c.X, height - c.Y, width, spriteHeight),
            new Vector2(width * 0.5f, spriteHeight * 0.5f),
            -c.Rotation, ToRaylib(c.Color));
    }

    static void DrawRect(in DrawCommand c, int height)
    {
        if (c.Width <= 0 || c.Height <= 0) return;
        var rect = new Rectangle(c.X - c.Width * 0.5f, height - c.Y - c.Height * 0.5f, c.Width, c.Height);
        if (c.Radius <= 0)
        {
            Raylib.DrawRectangleRec(rect, ToRaylib(c.Color));
            return;
        }
        // Raylib's roundness is the corner radius as a share of half the shorter side;
        // 0 segments lets it pick enough for a smooth curve at this radius.
        float roundness = Math.Min(1f, 2f * c.Radius / Math.Min(c.Width, c.Height));
        Raylib.DrawRectangleRounded(rect, roundness, 0, ToRaylib(c.Color));
    }

    public bool HasFocus => !open || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());

    public void ShowHandCursor(bool hand)
    {
        if (open) Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public void PlaySound(AudioClip clip)
    {
        if (open) sounds.Play(clip);
    }

    public void SetMasterVolume(float volume) => sounds.SetVolume(volume);

    public void CaptureScreen(string path)
    {
        if (!open || target.Id == 0) return;
        ScreenCapture.Save(target, path);
    }

    public void ApplyFramePacing(int vSyncCount, int targetFrameRate)
    {
        // A rate of 0 or less means "the platform's default": ours is 60.
        int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        if (vSyncCount == this.vSyncCount && rate == this.targetFrameRate) return;
        this.vSyncCount = vSyncCount;
        this.targetFrameRate = rate;
        if (open) ApplyPacing();
    }

    void ApplyPacing()
    {
        if (vSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(targetFrameRate);
    }

    void UpdateLayout()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A minimised window reports no size: keep the last layout.
        if (width > 0 && height > 0) layout = ScreenLayout.For(width, height);
    }

    void EnsureTarget()
    {
        if (target.Id != 0 && target.Texture.Width == layout.LogicalWidth && target.Texture.Height == layout.LogicalHeight) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(layout.LogicalWidth, layout.LogicalHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Lets go of sounds, textures and the font, then closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        quickClicks?.Dispose();
        quickClicks = null;
        sounds.Dispose();
        textures.Dispose();
        text?.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        Raylib.CloseWindow();
        open = false;
        display?.Dispose();
        display = null;
    }
}
