using System.Numerics;
using Raylib_cs;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Capture;
using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
using EngineTexture = Velmoro.Engine.Rendering.Texture;

namespace Velmoro.Desktop;

/// <summary>
/// The game in a window. The logical screen (1080 wide, y up) is drawn straight onto the window's
/// own pixels, scaled to fit with bars where the shapes differ; a screen capture draws that frame
/// once more into a render texture of the logical size. Nothing touches Raylib before
/// <see cref="Open"/>, so the game can be set up (and refuse a bad scene) before a window appears.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend, IDisposable
{
    const string Title = "Velmoro";
    const int DefaultFrameRate = 60;
    // screen units a background still reaches under the picture hiding it: no seam at any scale
    const float HiddenOverlap = 2f;

    readonly WindowSize initialWindow;
    // the cursor last set: Raylib makes a new system cursor each time it is set to the hand
    bool handCursor;
    ScreenLayout layout;
    // the layout the pointer was last read under
    ScreenLayout pointerLayout;
    bool open;
    DisplayCheck? display;
    QuickClicks? quickClicks;
    bool buttonWasDown;
    TextPainter? text;
    readonly TextureUploads textures = new();
    readonly RoundedCorners corners = new();
    readonly SoundPlayer sounds = new();

    int vSyncCount;
    int targetFrameRate = DefaultFrameRate;
    // the frame on screen, drawn again at the logical size by a capture
    RenderList? shown;

    /// <summary>No frame-rate cap and no vsync, whatever the game asks (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>A line shown across the top of the window over the game (progress that cannot be saved); null shows none.</summary>
    public string? Notice
    {
        get => notice;
        set
        {
            if (ReferenceEquals(value, notice)) return;
            notice = value;
            noticeLines = value is null ? [] : Wrap(value, NoticeLineLength);
        }
    }

    string? notice;
    string[] noticeLines = [];
    // at the notice's size a line this long fits the 1080 logical pixels across
    const int NoticeLineLength = 64;
    const float NoticeSize = 30f, NoticeLineHeight = 42f;
    static readonly Color NoticeBackground = new(150, 20, 20, 230);

    public RaylibBackend(WindowSize window)
    {
        initialWindow = window;
        layout = ScreenLayout.For(window.Width, window.Height);
    }

    public int ScreenWidth => layout.LogicalWidth;
    public int ScreenHeight => layout.LogicalHeight;

    /// <summary>The close button was pressed.</summary>
    public bool CloseRequested => open && Raylib.WindowShouldClose();

    // Raylib saves a picture of its own on F12 (our share key) as screenshotNNN.png in the working
    // folder of the moment its window opens, through any link there: a fresh folder of ours, owner
    // only, emptied at each F12 and removed at close, so those pictures follow no link and never pile up.
    string? ownPictures;

    /// <summary>Opens the window; the font and the audio device follow once a frame is on screen.</summary>
    public void Open(Action<string> log)
    {
        if (open) return;
        // Held until the window has closed (see DisplayCheck).
        display = DisplayCheck.Hold();
        // Raylib prints every step of its start-up otherwise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before the window exists.
        // No multisampling: sprites and text are drawn with filtered textures, and the edges of
        // shapes would be the only thing it smooths, at a fifth of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindowInOwnFolder(log);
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
        // the font waits for the first frame that shows text: the start-up bar has none, and the
        // audio device and the quick clicks for the first frame to be on screen (see NoteFirstFrame)
    }

    void InitWindowInOwnFolder(Action<string> log)
    {
        string? before = null;
        try
        {
            before = Directory.GetCurrentDirectory();
        }
        catch (IOException)
        {
            // the folder it was started from is gone: nothing to go back to
        }
        try
        {
            ownPictures = Directory.CreateTempSubdirectory("velmoro-f12-").FullName;
            Directory.SetCurrentDirectory(ownPictures);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ownPictures = null;
            // nothing can be made in /proc: there the picture is simply not kept
            bool nowhere = OperatingSystem.IsLinux() && Directory.Exists("/proc");
            if (nowhere) Directory.SetCurrentDirectory("/proc");
            log($"window: no private folder for Raylib's own F12 picture ({e.Message}); {(nowhere ? "it is not kept" : "it goes to the working folder")}");
        }
        bool composeSkipped = SkipComposeTable();
        try
        {
            Raylib.InitWindow(initialWindow.Width, initialWindow.Height, Title);
        }
        finally
        {
            if (composeSkipped) ForgetEmptyComposeTable();
            try
            {
                if (before != null) Directory.SetCurrentDirectory(before);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // gone while the window opened: every path the game uses is a full one
            }
        }
    }

    // The game reads keys, never typed text, so the X input method's table of compose sequences
    // (half a megabyte of text parsed at each start in a UTF-8 locale, some 15 ms of the window's
    // start) goes unread: the window library opens it with an empty one. A table the player named
    // is left alone, and the setting is gone again once the window is open.
    const string ComposeFileVariable = "XCOMPOSEFILE";

    static bool SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ComposeFileVariable) is not null) return false;
        fixed (byte* name = "XCOMPOSEFILE\0"u8, empty = "/dev/null\0"u8)
            return setenv(name, empty, 0) == 0;
    }

    static void ForgetEmptyComposeTable()
    {
        fixed (byte* name = "XCOMPOSEFILE\0"u8) _ = unsetenv(name);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    static extern int setenv(byte* name, byte* value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc")]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    static extern int unsetenv(byte* name);

    // After a frame: Raylib has just written its own F12 picture, which nobody asked to keep.
    void DropOwnPicture()
    {
        if (ownPictures is null || !Raylib.IsKeyPressed(KeyboardKey.F12)) return;
        try
        {
            foreach (var entry in new DirectoryInfo(ownPictures).EnumerateFileSystemInfos()) entry.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the folder is removed at close all the same
        }
    }

    /// <summary>
    /// Frames of the start-up bar, empty, where the first scene's own bar will be, until
    /// <paramref name="ready"/>; false if the window was closed first.
    /// </summary>
    public bool ShowStartUpUntil(Func<bool> ready)
    {
        if (!open) return true;
        while (!ready())
        {
            if (Raylib.WindowShouldClose()) return false;
            Raylib.BeginDrawing();
            // no bars: the start-up colour reaches the window's edges
            Raylib.ClearBackground(StartUpBackground);
            Raylib.BeginMode2D(new Camera2D(new Vector2(layout.OffsetX, layout.OffsetY), Vector2.Zero, 0f, layout.Scale));
            var (x, y, width, height) = ScreenLayout.StartUpBar(layout.LogicalHeight);
            corners.Draw(new Rectangle(x, y, width, height), height * 0.5f, layout.Scale, StartUpBar);
            Raylib.EndMode2D();
            Raylib.EndDrawing();
            DropOwnPicture();
            NoteFirstFrame();
            UpdateLayout();
        }
        return true;
    }

    /// <summary>One line in the middle of the window for <paramref name="howLong"/>, or until the window is closed.</summary>
    public void ShowMessage(string line, TimeSpan howLong)
    {
        if (!open) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < howLong && !Raylib.WindowShouldClose())
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            int size = Math.Max(10, (int)(64 * layout.Scale));
            while (size > 10 && Raylib.MeasureText(line, size) > width * 0.9f) size--;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(StartUpBackground);
            Raylib.DrawText(line, (width - Raylib.MeasureText(line, size)) / 2, (height - size) / 2, size, Color.White);
            Raylib.EndDrawing();
            UpdateLayout();
        }
    }

    bool firstFrameShown;
    bool firstSceneShown;
    readonly List<EngineTexture> waitingFor = new();

    // The first scene's pictures are drawn ahead of the rest, behind the start-up bar; the others
    // follow in the background and are ready long before another scene shows them.
    void WaitForArt(RenderList list)
    {
        waitingFor.Clear();
        foreach (ref readonly var c in list.Items)
            if (c.Kind == DrawKind.Sprite && c.Texture is { IsReady: false } t && !waitingFor.Contains(t)) waitingFor.Add(t);
        ShowStartUpUntilDrawn(waitingFor, static () => false);
        waitingFor.Clear();
    }

    readonly List<EngineTexture> releasing = new();
    double heldSeconds;
    bool aheadFreed;
    double longestHold;

    // A later scene's pictures not painted yet: the frame already on screen stays there while they
    // are, the main thread painting from the back of the list while the workers take the front, so
    // no frame draws a picture still missing and none is cut short mid-play.
    void HoldForArt(RenderList list)
    {
        foreach (ref readonly var c in list.Items)
            if (c.Kind == DrawKind.Sprite && c.Texture is { IsReady: false } t && !waitingFor.Contains(t)) waitingFor.Add(t);
        if (waitingFor.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        TextureDrawing.Shared.DrawFirst(waitingFor);
        for (int i = waitingFor.Count - 1; i >= 0; i--)
        {
            try
            {
                // paints it, or waits for the worker painting it
                _ = waitingFor[i].IsOpaque;
            }
            catch (InvalidOperationException)
            {
                // kept by the texture: its upload meets it
            }
        }
        waitingFor.Clear();
        double held = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        heldSeconds += held;
        longestHold = Math.Max(longestHold, held);
    }

    /// <summary>Seconds frames were held for pictures since the last call: the game's clock leaves them out.</summary>
    public double TakeHeldSeconds()
    {
        double held = heldSeconds;
        heldSeconds = 0;
        return held;
    }

    /// <summary>
    /// Frames of the start-up bar while these pictures are drawn ahead of the rest, until they are
    /// or <paramref name="stop"/>; false if the window was closed or stopped first.
    /// </summary>
    public bool ShowStartUpUntilDrawn(IReadOnlyList<EngineTexture> pictures, Func<bool> stop)
    {
        TextureDrawing.Shared.DrawFirst(pictures);
        return ShowStartUpUntil(() => stop() || TextureDrawing.Shared.Settled(pictures)) && !stop();
    }

    // One line a run, for whoever times the start (the bench reads it).
    void NoteFirstFrame()
    {
        if (firstFrameShown) return;
        firstFrameShown = true;
        Console.Error.WriteLine(FirstFrameLine(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime));
        OpenAfterFirstFrame();
    }

    // Nothing is heard or clicked before the first frame: opened after it, the audio device and the
    // clicks' own connection to the display do not hold it back.
    bool openedAfterFirstFrame;

    void OpenAfterFirstFrame()
    {
        if (openedAfterFirstFrame) return;
        openedAfterFirstFrame = true;
        sounds.Open();
        quickClicks = QuickClicks.Listen();
    }

    /// <summary>The line a window prints once its first frame is on screen.</summary>
    public static string FirstFrameLine(TimeSpan sinceStart) =>
        $"window: first frame {sinceStart.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started";

    const long ReleasedBytesWorthACollection = 1 << 20;

    static readonly Color StartUpBackground = new(10, 15, 44, 255);
    static readonly Color StartUpBar = new(28, 30, 62, 255);

    public PointerState ReadPointer()
    {
        if (!open) return default;
        var mouse = Raylib.GetMousePosition();
        var (x, y) = layout.WindowToLogical(mouse.X, mouse.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click whose press and release came within one frame is not in the button state.
        bool clicked = quickClicks is not null && quickClicks.TakeUnseenClick(down || buttonWasDown) && Raylib.IsCursorOnScreen();
        buttonWasDown = down;
        bool refitted = layout != pointerLayout;
        pointerLayout = layout;
        return new PointerState(down, x, y, clicked, refitted);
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
                    SetFullScreen(!FullScreen);
                    break;
                case KeyboardKey.F12: pressed.Add("F12"); break;
                case KeyboardKey.Space: pressed.Add("Space"); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: pressed.Add("Enter"); break;
                case KeyboardKey.R: pressed.Add("R"); break;
                case KeyboardKey.P: pressed.Add("P"); break;
                case KeyboardKey.Tab:
                    pressed.Add(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? "Shift+Tab" : "Tab");
                    break;
                default:
                    for (int i = 0; i < HeldKeys.Length; i++)
                        if (HeldKeys[i].Key == (KeyboardKey)key) pressed.Add(HeldKeys[i].Name);
                    break;
            }
        }
    }

    /// <summary>The keys a player holds to aim or move the focus, by the names the game reads.</summary>
    static readonly (KeyboardKey Key, string Name)[] HeldKeys =
    [
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.A, "A"), (KeyboardKey.D, "D"), (KeyboardKey.W, "W"), (KeyboardKey.S, "S"),
    ];

    public void ReadKeysHeld(List<string> held)
    {
        if (!open) return;
        for (int i = 0; i < HeldKeys.Length; i++)
            if (Raylib.IsKeyDown(HeldKeys[i].Key)) held.Add(HeldKeys[i].Name);
        if (Raylib.IsKeyDown(KeyboardKey.Space)) held.Add("Space");
    }

    /// <summary>Sticks rest a little off centre; below this they are at rest.</summary>
    const float StickDeadZone = 0.25f;

    static readonly (GamepadButton Button, PadButtons Pad)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButtons.South), (GamepadButton.RightFaceRight, PadButtons.East),
        (GamepadButton.RightFaceLeft, PadButtons.West), (GamepadButton.RightFaceUp, PadButtons.North),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Select),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    ];

    /// <summary>The first connected pad plays; pads come and go while the game runs.</summary>
    public PadState ReadPad()
    {
        if (!open) return default;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var held = PadButtons.None;
            for (int i = 0; i < PadMap.Length; i++)
                if (Raylib.IsGamepadButtonDown(pad, PadMap[i].Button)) held |= PadMap[i].Pad;
            // the pad's y axis points down; the game's up
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
            return new PadState(true, held, Vector2.Clamp(stick, -Vector2.One, Vector2.One));
        }
        return default;
    }

    public void Render(RenderList list)
    {
        if (!open) return;
        TextureDrawing.Shared.TakeReleased(releasing);
        if (releasing.Count > 0) textures.Release(releasing);
        if (!firstSceneShown)
        {
            firstSceneShown = true;
            WaitForArt(list);
        }
        else HoldForArt(list);
        // one picture a frame that a panel will show at once, in the time this frame would wait out
        if (TextureDrawing.Shared.TakeGpuAhead() is { } ahead) textures.SendAhead(ahead, layout.Scale);
        shown = list;
        // a grab taken for a frame whose end did not come for it
        if (grabbed is { } unused)
        {
            grabbed = null;
            ScreenCapture.Drop(unused);
        }
        Raylib.BeginDrawing();
        DrawScreen(list, layout.Scale, layout.OffsetX, layout.OffsetY, toWindow: true);
        // the share asked for this frame is taken now, in the time the frame would wait out
        if (grabExpected)
        {
            grabExpected = false;
            grabbed = TryGrab(list);
        }
        // EndDrawing swaps, polls input and waits out the rest of the frame.
        Raylib.EndDrawing();
        DropOwnPicture();
        NoteFirstFrame();
        // Pictures just sent to the GPU leave their pixels behind as garbage, and frames allocate
        // nothing that would ever make the collector run: hand that memory back now.
        if (textures.ReleasedWorthACollection(ReleasedBytesWorthACollection))
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TextureDrawing.Shared.FrameShown();
        // the first scene is on screen and its pictures' pixels are gone: the rest may be painted ahead now
        if (!aheadFreed)
        {
            aheadFreed = true;
            TextureDrawing.Shared.HoldAhead(false);
        }

        // Window events arrived during EndDrawing: the next frame sees the new size.
        UpdateLayout();
    }

    /// <summary>The logical screen, <paramref name="scale"/> window pixels a logical pixel, its corner at the offset.</summary>
    void DrawScreen(RenderList list, float scale, float offsetX, float offsetY, bool toWindow)
    {
        int width = layout.LogicalWidth, height = layout.LogicalHeight;
        var items = list.Items;
        // every text's size and letters go into the atlas at once, before anything is drawn
        if (text is not null || ShowsText(items)) (text ??= TextPainter.Load(FontLocator.Find())).Prepare(items, scale);
        // Bars where the window's shape differs; a fractional offset leaves a sliver.
        bool bars = toWindow && (offsetX > 0.01f || offsetY > 0.01f);
        // the bars take the scene's own background colour: no black frame round the game
        if (bars) Raylib.ClearBackground(Opaque(list.Background));
        // An opaque picture over the whole screen (the court) hides the background: no clear under it.
        bool background = ScreenCover.HasBackground(items, width, height);
        if (!background)
        {
            if (bars) Raylib.DrawRectangleRec(new Rectangle(offsetX, offsetY, width * scale, height * scale), ToRaylib(list.Background));
            else Raylib.ClearBackground(ToRaylib(list.Background));
        }
        // ...and the floor across the bottom hides that picture's lower part
        float hiddenBelow = background ? ScreenCover.HiddenBelow(items, width) : 0;
        if (bars)
            Raylib.BeginScissorMode((int)MathF.Round(offsetX), (int)MathF.Round(offsetY), (int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
        Raylib.BeginMode2D(new Camera2D(new Vector2(offsetX, offsetY), Vector2.Zero, 0f, scale));
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite when i == 0 && background:
                    // Opaque through and through: written, not blended; the renderer skips reading what is under it.
                    Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
                    Raylib.BeginBlendMode(BlendMode.Custom);
                    DrawSprite(in c, height, scale, hiddenBelow);
                    Raylib.EndBlendMode();
                    break;
                case DrawKind.Sprite: DrawSprite(in c, height, scale, 0); break;
                case DrawKind.Rect: DrawRect(in c, height, scale); break;
                case DrawKind.Text:
                    if (c.Text is not null) (text ??= TextPainter.Load(FontLocator.Find())).Draw(c.Text, c.X, height - c.Y, c.FontSize, c.Align, ToRaylib(c.Color), scale);
                    break;
            }
        }
        // the window's own, not the game's: a capture (a shared picture) leaves it out
        if (toWindow && noticeLines.Length > 0) DrawNotice(width, scale);
        Raylib.EndMode2D();
        if (bars) Raylib.EndScissorMode();
    }

    static bool ShowsText(ReadOnlySpan<DrawCommand> items)
    {
        foreach (ref readonly var c in items)
            if (c.Kind == DrawKind.Text && c.Text is { Length: > 0 }) return true;
        return false;
    }

    void DrawNotice(int width, float scale)
    {
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, NoticeLineHeight * noticeLines.Length + 16f), NoticeBackground);
        text ??= TextPainter.Load(FontLocator.Find());
        for (int i = 0; i < noticeLines.Length; i++)
            text.Draw(noticeLines[i], 20f, 8f + NoticeLineHeight * (i + 0.5f), NoticeSize, TextAlign.Left, Color.White, scale);
    }

    /// <summary>Breaks <paramref name="line"/> at spaces into lines of at most about <paramref name="length"/> characters.</summary>
    internal static string[] Wrap(string line, int length)
    {
        var lines = new List<string>();
        string rest = line.Trim();
        while (rest.Length > length)
        {
            int cut = rest.LastIndexOf(' ', length);
            if (cut <= 0) cut = length;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0) lines.Add(rest);
        return [.. lines];
    }

    /// <param name="hiddenBelow">Screen height (y up) under which the sprite is painted over by an opaque picture: left undrawn.</param>
    void DrawSprite(in DrawCommand c, int height, float scale, float hiddenBelow)
    {
        if (c.Texture is null || c.Width == 0 || c.Height == 0) return;
        var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        float width = c.Width, spriteHeight = c.Height;
        // A negative size is a mirrored sprite: Raylib mirrors through the source rectangle
        // (a negative destination would be culled as a back face).
        if (width < 0) { width = -width; source.Width = -source.Width; }
        if (spriteHeight < 0) { spriteHeight = -spriteHeight; source.Height = -source.Height; }
        var gpu = textures.Get(c.Texture, c.Source, width * scale, spriteHeight * scale);
        float centreY = height - c.Y;
        if (hiddenBelow > 0 && c.Rotation == 0 && source.Height > 0)
        {
            // Only the top part, a little past the edge of what hides the rest; the source shrinks
            // with it, so each pixel shown samples the texture where it did before.
            float top = c.Y + spriteHeight * 0.5f;
            float shown = Math.Min(spriteHeight, top - hiddenBelow + HiddenOverlap);
            if (shown <= 0) return;
            source.Height *= shown / spriteHeight;
            centreY = height - top + shown * 0.5f;
            spriteHeight = shown;
        }
        // Ours turns counter-clockwise with y up; Raylib's turns clockwise with y down.
        Raylib.DrawTexturePro(gpu, source,
            new Rectangle(c.X, centreY, width, spriteHeight),
            new Vector2(width * 0.5f, spriteHeight * 0.5f),
            -c.Rotation, ToRaylib(c.Color));
    }

    void DrawRect(in DrawCommand c, int height, float scale)
    {
        if (c.Width <= 0 || c.Height <= 0) return;
        var rect = new Rectangle(c.X - c.Width * 0.5f, height - c.Y - c.Height * 0.5f, c.Width, c.Height);
        if (c.Radius <= 0)
        {
            Raylib.DrawRectangleRec(rect, ToRaylib(c.Color));
            return;
        }
        corners.Draw(rect, c.Radius, scale, ToRaylib(c.Color));
    }

    public bool HasFocus => !open || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());

    public void ShowHandCursor(bool hand)
    {
        if (!open || hand == handCursor) return;
        handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public bool FullScreen => open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>F11 and the settings both come here.</summary>
    public void SetFullScreen(bool on)
    {
        // Borderless full screen keeps the desktop's video mode, so switching is instant.
        if (open && on != FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    public void SetWindowSize(int width, int height)
    {
        if (!open) return;
        SetFullScreen(false);
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSettings.PickedSize(width, height, monitorWidth, monitorHeight);
        Raylib.SetWindowSize(w, h);
        // a window that grew past its monitor's edge is moved to its middle
        var at = Raylib.GetWindowPosition();
        var m = Raylib.GetMonitorPosition(monitor);
        if (at.X < m.X || at.Y < m.Y || at.X + w > m.X + monitorWidth || at.Y + h > m.Y + monitorHeight)
            Raylib.SetWindowPosition((int)m.X + (monitorWidth - w) / 2, (int)m.Y + (monitorHeight - h) / 2);
    }

    public void FitWindowToScreen() => SetWindowSize(0, 0);

    public void PlaySound(AudioClip clip)
    {
        if (!open) return;
        // asked for before any frame was shown: opened now rather than unheard
        OpenAfterFirstFrame();
        sounds.Play(clip);
    }

    public void SetMasterVolume(float volume) => sounds.SetVolume(volume);

    /// <summary>The frame on screen as the logical screen: drawn once more, at 1080 wide, into a render texture.</summary>
    public void CaptureScreen(string path)
    {
        if (open && shown is not null) GrabScreen().Write(path);
    }

    bool grabExpected;
    // the logical screen taken while the frame on screen was drawn, for the grab at its end
    IScreenGrab? grabbed;

    public void ExpectGrab() => grabExpected = open;

    /// <summary>The frame on screen drawn at 1080 wide and read back (as it was drawn, when expected); its PNG is made later, off the main loop.</summary>
    public IScreenGrab GrabScreen()
    {
        if (!open || shown is null) throw new InvalidOperationException("no window frame to capture");
        // an expectation said after this frame was drawn is met here, not by the next frame
        grabExpected = false;
        if (grabbed is { } taken)
        {
            grabbed = null;
            return taken;
        }
        return Grab(shown);
    }

    IScreenGrab? TryGrab(RenderList list)
    {
        try
        {
            return Grab(list);
        }
        catch (InvalidOperationException)
        {
            // taken again at the end of the frame, which tells why
            return null;
        }
    }

    IScreenGrab Grab(RenderList list)
    {
        int width = layout.LogicalWidth, height = layout.LogicalHeight;
        var reserved = ScreenCapture.Reserve(width, height);
        // captures are rare: the window's frames do not carry a logical-size target around
        RenderTexture2D target;
        try
        {
            target = ScreenCapture.Target(width, height);
        }
        catch (InvalidOperationException)
        {
            ScreenCapture.Release(reserved);
            throw;
        }
        try
        {
            Raylib.BeginTextureMode(target);
            DrawScreen(list, 1f, 0f, 0f, toWindow: false);
            Raylib.EndTextureMode();
            return ScreenCapture.Grab(target, reserved);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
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
        if (Uncapped)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            return;
        }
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

    static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    static Color Opaque(Color32 c) => new(c.R, c.G, c.B, (byte)255);

    /// <summary>Lets go of sounds, textures and the font, then closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        quickClicks?.Dispose();
        quickClicks = null;
        sounds.Dispose();
        // for whoever checks that scene changes paint ahead (a test): said only where pictures came and went
        if (textures.Counts is { } counts && (counts.LetGo > 0 || counts.PaintedWhileDrawing > 0))
            Console.Error.WriteLine($"window: pictures let go {counts.LetGo}, uploaded again {counts.UploadedAgain}, painted while a frame was drawn {counts.PaintedWhileDrawing}, "
                + $"longest wait behind a frame on screen {longestHold * 1000:F0} ms");
        // for whoever checks that a screen's new texts go into the atlas at once (a test)
        if (text?.Packings is { Packings: > 0 } packed)
            Console.Error.WriteLine($"window: text atlas packed {packed.Packings} times, at most {packed.MostInOneDrawing} in one drawing of the screen");
        textures.Dispose();
        corners.Dispose();
        text?.Dispose();
        if (grabbed is { } unused) ScreenCapture.Drop(unused);
        grabbed = null;
        Raylib.CloseWindow();
        open = false;
        if (ownPictures != null)
        {
            try
            {
                Directory.Delete(ownPictures, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the system's cleaning of temporary files takes what is left
            }
            ownPictures = null;
        }
        display?.Dispose();
        display = null;
    }
}
