using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lumorra.Desktop.Hosting;

/// <summary>
/// Milliseconds of one drawn frame: the scene walk, the 3-D pass (under a software rasteriser this includes its
/// triangle set-up), the UI, and the buffer swap (which waits for the rasteriser to finish the picture).
/// </summary>
public readonly record struct DrawSections(double Collect, double World, double Ui, double Swap);

/// <summary>
/// The game's window: a resizable portrait window whose game view keeps 9:16 with bars, the frame loop
/// (input → runtime frame → draw), and screenshots. An automation driver can skip <see cref="RunLoop"/>
/// and call <see cref="PollInput"/>, <see cref="Draw"/> and <see cref="SaveScreenshot"/> itself.
/// One window per process (raylib's rule).
/// </summary>
public sealed class WindowHost : IDisposable
{
    const float MaxFrameTime = 0.25f;

    readonly Runtime _runtime;
    readonly WindowOptions _options;
    readonly InputMapper _input = new();
    readonly SceneCollector _scene = new();
    WorldRenderer? _world;
    UiRenderer? _ui;
    MeshPreviewPainter? _previews;
    bool _open, _closeRequested, _disposed;
    WindowPlacement _windowed;

    public WindowHost(Runtime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    public Runtime Runtime => _runtime;
    public bool IsOpen => _open;
    /// <summary>The driver's GL_VERSION string (e.g. "4.5 (Core Profile) Mesa 24.2"), known once the window is open.</summary>
    public string GlVersion { get; private set; } = "";
    public string GlRenderer { get; private set; } = "";
    /// <summary>The game view inside the window, in window pixels.</summary>
    public GameViewRect GameView { get; private set; }
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool ShouldClose => _closeRequested || (_open && Raylib.WindowShouldClose());
    /// <summary>Layers drawn in the 3-D pass after the meshes; usable once the window is open.</summary>
    public List<IWorldLayer> WorldLayers => World.Layers;
    public WorldRenderer World => _world ?? throw new InvalidOperationException("The window is not open.");
    /// <summary>The last frame's texts: all drawn, those overflowing their box, those reaching past the view (window tests).</summary>
    internal IReadOnlyList<Text> DrawnTexts => _ui?.DrawnTexts ?? [];
    internal IReadOnlyList<Text> OverflowingTexts => _ui?.Overflowing ?? [];
    internal IReadOnlyList<Text> CutTexts => _ui?.CutTexts ?? [];

    /// <summary>The UI pass's glyph grouping (on unless a test compares the picture without it).</summary>
    internal bool GroupsGlyphs
    {
        get => _ui?.GroupsGlyphs ?? true;
        set { if (_ui != null) _ui.GroupsGlyphs = value; }
    }

    /// <summary>Draw calls the UI's glyphs took in the last frame, and the runs they held.</summary>
    internal (int Groups, int Runs) LastGlyphBatches => _ui?.LastGlyphBatches ?? default;

    internal FontCache Fonts => _ui?.Fonts ?? throw new InvalidOperationException("The window is not open.");
    /// <summary>False while something else moves the pointer (the editor's pilot): the window's mouse is not read.</summary>
    public bool PointerFromWindow { get; set; } = true;
    /// <summary>Drawn over the whole window after the UI, in window pixels (the track editor's panels beside the view).</summary>
    public Action? Overlay { get; set; }
    /// <summary>Whether the UI is drawn: off only for frames the window benchmark draws to learn what the UI costs.</summary>
    public bool DrawsUi { get; set; } = true;
    /// <summary>Seconds the last <see cref="Draw"/> took, including the buffer swap.</summary>
    public double LastDrawSeconds { get; private set; }
    /// <summary>Called after each picture <see cref="Draw"/> has swapped to the screen (the moment a player sees it).</summary>
    public Action? Shown { get; set; }
    /// <summary>Where the last <see cref="Draw"/> went, for finding slow frames.</summary>
    public DrawSections LastDrawSections { get; private set; }

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is nothing to show it on.</summary>
    public void Open()
    {
        if (_open) throw new InvalidOperationException("The window is already open.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Held until the window's own connection is up: a virtual X server left without clients resets,
        // and a window connecting during the reset fails.
        using var display = DisplayProbe.Connect(out var why);
        if (why != null) throw new NoDisplayException(Reason(why));

        RaylibLog.Install();
        string? stateProblem = null;
        var remembered = _options.StateFolder != null
            ? WindowStateFile.Read(_options.StateFolder, WindowOptions.MinimumWidth, WindowOptions.MinimumHeight, out stateProblem)
            : null;
        if (stateProblem != null)
            _runtime.Log.Warn($"The remembered window placement '{WindowStateFile.PathIn(_options.StateFolder!)}' could not be used ({stateProblem}); the window opens at its default size and replaces it at quit.");
        int width = Math.Max(_options.Width ?? remembered?.Width ?? WindowOptions.DefaultWidth, WindowOptions.MinimumWidth);
        int height = Math.Max(_options.Height ?? remembered?.Height ?? WindowOptions.DefaultHeight, WindowOptions.MinimumHeight);

        // Made hidden and shown once it has its title and icon. GLFW names the X window's class after the title it
        // is created with, and a window manager reads the class when the window is first shown: created with the
        // application's id as its title, the window's class is the desktop entry's name.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.Hold();
        GlStandIn.Arm();
        RaylibLog.Release(_ => false); // the stand-ins' own load complains of missing extensions, which is their nature
        RaylibLog.ForgetLastProblem();
        RaylibLog.Hold();
        Raylib.InitWindow(width, height, WindowOptions.AppId);
        // Checked before any GL call of ours: without a window or a current context, raylib ran its set-up on the stand-ins.
        var missing = !Raylib.IsWindowReady() ? "no window was made" : !GlInfo.HasCurrentContext ? "the window has no OpenGL context" : null;
        if (missing != null)
        {
            // What raylib's set-up said after the failure comes from the stand-ins: only the display's own lines tell the cause.
            RaylibLog.Release(line => line.Contains("GLFW", StringComparison.Ordinal));
            throw new NoDisplayException(WindowFailure(missing, RaylibLog.FirstProblem));
        }
        RaylibLog.Release();
        _open = true;
        Raylib.SetWindowTitle(_options.Title);
        SetIcon(_options.IconPath);
        // raylib keeps the flags of an earlier window in this process: a hidden one would leave this one unmapped
        // (no input reaches it) and a capped one would cap this one.
        if (!_options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_options.Uncapped && Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (GlTooOld(out var gl))
        {
            Dispose();
            throw new NoDisplayException(gl);
        }

        Raylib.SetWindowMinSize(WindowOptions.MinimumWidth, WindowOptions.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (_options.Uncapped) Raylib.SetTargetFPS(0);
        else
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz is > 0 and < 1000 ? hz : 60);
        }
        // Only the size was asked for: the remembered position belongs with the remembered size.
        if (remembered is { X: int x, Y: int y } && _options.Width == null && OnSomeMonitor(x, y, width))
            Raylib.SetWindowPosition(x, y);

        GlVersion = GlInfo.Version ?? $"OpenGL {Rlgl.GetVersion()}";
        GlRenderer = GlInfo.Renderer ?? "";
        _world = new WorldRenderer();
        _previews = new MeshPreviewPainter(_world);
        _ui = new UiRenderer(new FontCache(LanguageGlyphs.Chain(), LanguageGlyphs.For(Texts.Current))) { Previews = _previews };
        _fontsFor = Texts.Version;
        _windowed = CurrentPlacement();
        // Full screen comes back with the remembered size; a size asked for on the command line means a window.
        if (_options.Fullscreen || (remembered is { Fullscreen: true } && _options.Width == null)) ToggleFullscreen();
        UpdateLayout();
    }

    void SetIcon(string? path)
    {
        if (path == null) return;
        if (!File.Exists(path))
        {
            _runtime.Log.Info($"No window icon at '{path}': the window opens without one.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            _runtime.Log.Warn($"The window icon '{path}' could not be read: the window opens without one.");
            return;
        }
        // GLFW takes 32-bit RGBA pixels; a PNG may hold fewer channels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Whether no window can be opened here, and why; checked before raylib tries (it would crash).</summary>
    public static bool DisplayMissing(out string reason)
    {
        var why = DisplayProbe.WhyNot();
        reason = why == null ? "" : Reason(why);
        return why != null;
    }

    /// <summary>"X11: Failed to open display ":1" (the display accepted … and refused the window's own); no window was made."</summary>
    internal static string WindowFailure(string missing, string? cause)
    {
        if (cause == null) return $"{char.ToUpperInvariant(missing[0])}{missing[1..]} (no usable display or OpenGL {DisplayProbe.NeededMajor}.{DisplayProbe.NeededMinor}).";
        int said = cause.IndexOf("Description: ", StringComparison.Ordinal);
        if (said >= 0) cause = cause[(said + "Description: ".Length)..];
        cause = cause.TrimEnd('.');
        // The check's own connection was accepted a moment before: a refused open now is the display turning the window away.
        string hint = cause.Contains("Failed to open display", StringComparison.Ordinal) ? " (the display accepted the check's connection and refused the window's own)" : "";
        return $"{cause}{hint}; {missing}.";
    }

    static string Reason(string why) => (why.StartsWith("OpenGL", StringComparison.Ordinal) ? "" : "No display: ") + why + ".";

    /// <summary>The context raylib made, checked before anything is drawn with it (the shaders need 3.3).</summary>
    static bool GlTooOld(out string why)
    {
        why = "";
        var reported = Rlgl.GetVersion();
        var version = GlInfo.Version;
        bool old = reported is Raylib_cs.GlVersion.OpenGl11 or Raylib_cs.GlVersion.OpenGl21 or Raylib_cs.GlVersion.OpenGlEs20
            || (ParseVersion(version) is (int major, int minor) && (major < DisplayProbe.NeededMajor || (major == DisplayProbe.NeededMajor && minor < DisplayProbe.NeededMinor)));
        if (old) why = $"OpenGL {DisplayProbe.NeededMajor}.{DisplayProbe.NeededMinor} is needed; the window got {version ?? reported.ToString()}.";
        return old;
    }

    /// <summary>"4.5 (Core Profile) Mesa 24.2" → (4, 5); null when the string does not start with a version.</summary>
    internal static (int Major, int Minor)? ParseVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int i = 0;
        int Number()
        {
            int start = i, n = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i]) && i - start < 4) n = n * 10 + (text[i++] - '0');
            return i > start ? n : -1;
        }
        int major = Number();
        if (major < 0 || i >= text.Length || text[i++] != '.') return null;
        int minor = Number();
        return minor < 0 ? null : (major, minor);
    }

    static bool OnSomeMonitor(int x, int y, int width)
    {
        // Enough of the title bar must land on a monitor to grab the window again.
        int monitors = Raylib.GetMonitorCount();
        for (int m = 0; m < monitors; m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (x + width - 40 >= p.X && x + 40 <= p.X + mw && y >= p.Y && y + 20 <= p.Y + mh) return true;
        }
        return false;
    }

    static WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>Between borderless fullscreen on the current monitor and the window (F11).</summary>
    public void ToggleFullscreen()
    {
        RequireOpen();
        if (!IsFullscreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
        UpdateLayout();
    }

    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs frames until the window is closed: poll input, one runtime frame of the real elapsed time, draw.</summary>
    public void RunLoop()
    {
        RequireOpen();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!ShouldClose)
        {
            PollInput();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0, MaxFrameTime);
            last = now;
            _runtime.Frame(dt);
            Draw();
        }
    }

    /// <summary>Reads the window's input into the runtime (and handles the full-screen key). Call before the frame.</summary>
    public void PollInput()
    {
        RequireOpen();
        UpdateLayout();
        _input.Poll(_runtime.Input, GameView, PointerFromWindow);
        // The pressed event, not the key's state: a tap shorter than a frame is down and up again by the poll.
        // The player's full-screen key (F11 unless rebound); not while the options page waits for a key to bind.
        if (_runtime.Input.KeysDown.Contains(Lumorra.Game.State.GameOptions.FullscreenKey) && !Lumorra.Game.State.GameOptions.CapturingKey)
        {
            ToggleFullscreen();
            UpdateLayout();
        }
    }

    /// <summary>
    /// Draws the current state of the runtime and shows it. A scene activated at the end of this frame has not
    /// started yet (no track, no set-up): the window keeps the last picture until its first frame ran.
    /// </summary>
    public void Draw()
    {
        RequireOpen();
        if (!_runtime.Scenes.Active.HasRunAFrame) { LastDrawSeconds = 0; return; }
        if (_fontsFor != Texts.Version) RebuildFonts();
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Render();
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long shown = Stopwatch.GetTimestamp();
        LastDrawSeconds = (shown - start) / (double)Stopwatch.Frequency;
        LastDrawSections = LastDrawSections with { Swap = Ms(drawn, shown) };
        Shown?.Invoke();
        // Once a frame is up, the font sizes and outlines still missing are made one per frame (during the boot screen, not in play).
        _ui!.Fonts.PrepareNext();
    }

    int _fontsFor;

    /// <summary>Seconds the last language switch took to load its fonts.</summary>
    public double LastFontRebuildSeconds { get; private set; }

    /// <summary>Another language is in use: its fonts and characters are loaded at once, before its first frame.</summary>
    void RebuildFonts()
    {
        _fontsFor = Texts.Version;
        long start = Stopwatch.GetTimestamp();
        _ui!.Fonts.Rebuild(LanguageGlyphs.Chain(), LanguageGlyphs.For(Texts.Current));
        LastFontRebuildSeconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        if (_ui.Fonts.Unmapped.Count > 0)
            _runtime.Log.Warn($"No font has {_ui.Fonts.Unmapped.Count} characters of \"{Texts.Language}\" (first U+{_ui.Fonts.Unmapped.First():X4}); they show as \"?\".");
    }

    /// <summary>
    /// Draws the current state, shows it, and fills <paramref name="luminance"/> (<paramref name="columns"/> ×
    /// <paramref name="rows"/>, top row first) with the sRGB relative luminance of the picture at an even grid of
    /// points over the game view, read from the frame just drawn (what the flash check measures).
    /// </summary>
    public unsafe void DrawAndSampleLuminance(float[] luminance, int columns, int rows)
    {
        RequireOpen();
        if (luminance.Length < columns * rows) throw new ArgumentException("The grid does not fit the array.", nameof(luminance));
        Raylib.BeginDrawing();
        Render();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var view = GameView;
            var px = (byte*)image.Data;
            for (int r = 0; r < rows; r++)
            {
                int y = Math.Clamp(view.Y + (int)((r + 0.5f) * view.Height / rows), 0, image.Height - 1);
                for (int c = 0; c < columns; c++)
                {
                    int x = Math.Clamp(view.X + (int)((c + 0.5f) * view.Width / columns), 0, image.Width - 1);
                    byte* p = px + (y * image.Width + x) * 4;
                    luminance[r * columns + c] = 0.2126f * s_linear[p[0]] + 0.7152f * s_linear[p[1]] + 0.0722f * s_linear[p[2]];
                }
            }
        }
        finally { Raylib.UnloadImage(image); }
        Raylib.EndDrawing();
    }

    // sRGB byte to linear light.
    static readonly float[] s_linear = Enumerable.Range(0, 256).Select(i => Lumorra.Engine.Rendering.Color.SrgbToLinear(i / 255f)).ToArray();

    /// <summary>
    /// Draws the current state and writes the whole window as a PNG (the picture the player would see).
    /// The folder is created; only .png paths are accepted.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        RequireOpen();
        var full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Screenshots are PNG files: \"{path}\".", nameof(path));
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // The back buffer holds a picture only between drawing and the swap, so draw again and read it then.
        // A scene that has not run its first frame is not drawn (the window keeps the last picture, see Draw):
        // the shot is of what the buffer still holds, not of the unstarted scene's UI over an empty sky.
        Raylib.BeginDrawing();
        if (_runtime.Scenes.Active.HasRunAFrame) Render();
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"Could not write the screenshot \"{full}\".");
    }

    void Render()
    {
        _runtime.MakeCurrent();
        UpdateLayout();
        long start = Stopwatch.GetTimestamp();
        _scene.Collect(_runtime);
        _ui!.PrepareAfterLoad(_runtime);
        long collected = Stopwatch.GetTimestamp();
        _world!.Draw(_runtime, _scene, GameView);
        long world = Stopwatch.GetTimestamp();
        _ui!.Canvases.Clear();
        _ui.Canvases.AddRange(_scene.Canvases);
        if (DrawsUi) _ui.Draw(_runtime, GameView);
        Overlay?.Invoke();
        long ui = Stopwatch.GetTimestamp();
        LastDrawSections = new DrawSections(Ms(start, collected), Ms(collected, world), Ms(world, ui), 0);
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    void UpdateLayout()
    {
        var view = GameViewLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GameView = view;
        var size = new Vector2(view.Width, view.Height);
        if (_runtime.ScreenSize != size) _runtime.ScreenSize = size;
    }

    void RequireOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_open) throw new InvalidOperationException("Open the window first.");
    }

    /// <summary>Runs before the window closes, for what lives as long as the window (the audio device).</summary>
    public event Action? Disposing;

    /// <summary>Remembers the window placement, frees what the window loaded and closes it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        Disposing?.Invoke();
        var placement = IsFullscreen ? _windowed with { Fullscreen = true } : CurrentPlacement();
        if (_options.StateFolder != null && placement.Width >= WindowOptions.MinimumWidth && placement.Height >= WindowOptions.MinimumHeight)
            WindowStateFile.Write(_options.StateFolder, placement);
        _ui?.Dispose();
        _previews?.Dispose();
        _world?.Dispose();
        _ui = null;
        _world = null;
        // raylib keeps its window flags for the next window of the process: one closed in full screen would make
        // the next think it is full screen (F11 then "leaves" a mode it is not in).
        if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.CloseWindow();
        _open = false;
    }
}
