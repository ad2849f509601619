using System.Numerics;
using System.Net.Sockets;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using Raylib_cs;

namespace BurgerCounter.Desktop;

/// <summary>The game in a native window: the canvas drawn scaled to fit with black bars, 60 frames a second.</summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    public static readonly Vector2 Design = new(540, 960);
    private readonly RaylibRenderer renderer;
    private readonly FontAtlas fonts;
    private readonly IAudioDevice audio;
    private readonly IClock clock;
    private readonly SteppedClock? stepped;
    private Rectangle canvasArea = new(0, 0, Design.X, Design.Y);

    // quiet: the window library's own messages stay out of standard output (scripted play and --json keep it to JSON lines).
    // platform: the device state the program opened its data folder on; a new one when not given (benchmarks).
    public WindowHost(string contentRoot, string? fontPath, bool scripted, int fps = 60, bool quiet = false, Platform? platform = null)
    {
        platform ??= new Platform();
        if (!DisplayAvailable()) throw new NoDisplayException();
        X11Display.ReportLostConnection();
        if (X11Display.Problem() is { } unusable)
        {
            X11Display.Release();
            throw new NoDisplayException(unusable);
        }
        // Quiet while the window opens: a failure is reported in one line of our own.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow((int)Design.X, (int)Design.Y, platform.ProductName);
        X11Display.Release();
        // Every later call would touch a window that does not exist (and crash the process).
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        var traceLevel = scripted || quiet ? TraceLogLevel.None : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(traceLevel);
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(fps);
        Raylib.SetExitKey(KeyboardKey.Null);
        fonts = new FontAtlas(fontPath);
        fonts.Prepare(GlyphSources.Texts(contentRoot, typeof(Game.GameBoot).Assembly, typeof(EngineContext).Assembly));
        renderer = new RaylibRenderer(Design, fonts);
        // A machine without sound gets our one line ("runs silent"), not the audio library's.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        audio = RaylibAudioDevice.Open();
        Raylib.SetTraceLogLevel(traceLevel);
        Input = new QueuedInput();
        IInputSource input = scripted ? Input : new RaylibInput(() => canvasArea, Design);
        if (scripted) clock = stepped = new SteppedClock();
        else clock = new RealClock();
        Context = new EngineContext(new EngineOptions { Clock = clock, Renderer = renderer, Audio = audio, Input = input, DataRoot = contentRoot, Platform = platform });
        this.platform = platform;
        this.scripted = scripted;
        platform.ClipboardWriter = static text => Raylib.SetClipboardText(text);
        RestorePlacement();
        UpdateLayout();
    }

    private readonly bool scripted;
    private readonly Platform platform;
    /// <summary>The window scale the window's size was made for; the game's choice (<see cref="Screen.uiScale"/>) is followed when it differs.</summary>
    private float appliedScale = 1;
    private bool fullScreen;
    private bool everFocused;
    private string shownTitle = "";
    /// <summary>The last placement while windowed, kept while the window covers the screen.</summary>
    private WindowPlacement windowed;

    private (int x, int y, int w, int h) MonitorArea()
    {
        int m = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(m);
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        // Without a monitor to ask (some virtual displays), the window's own size is the limit.
        if (w <= 0 || h <= 0) return (0, 0, Math.Max(Raylib.GetScreenWidth(), 4096), Math.Max(Raylib.GetScreenHeight(), 4096));
        return ((int)pos.X, (int)pos.Y, w, h);
    }

    private void RestorePlacement()
    {
        var saved = WindowPlacement.Load();
        if (saved is { } p)
        {
            var a = MonitorArea();
            var fit = p.FitInto(a.x, a.y, a.w, a.h);
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
            appliedScale = p.Scale;
            platform.FullScreen = p.FullScreen;
        }
        windowed = Current();
    }

    private WindowPlacement Current()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), appliedScale, fullScreen);
    }

    /// <summary>Follows what the game asks of the window (its scale, full screen, the title) and reports the focus.</summary>
    private void SyncWindow()
    {
        if (platform.WindowTitle.Length > 0 && platform.WindowTitle != shownTitle)
        {
            shownTitle = platform.WindowTitle;
            Raylib.SetWindowTitle(shownTitle);
        }
        if (platform.FullScreen != fullScreen)
        {
            if (!fullScreen) windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            fullScreen = platform.FullScreen;
            if (!fullScreen)
            {
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
                Raylib.SetWindowPosition(windowed.X, windowed.Y);
            }
        }
        bool resized = Math.Abs(platform.UiScale - appliedScale) > 0.001f;
        if (resized)
        {
            appliedScale = platform.UiScale;
            var a = MonitorArea();
            var (w, h) = WindowPlacement.SizeFor(appliedScale, Design.X, Design.Y, a.w, a.h);
            var at = windowed with { Width = w, Height = h };
            // The window grows around its centre and stays on its screen.
            var moved = (at with { X = windowed.X - (w - windowed.Width) / 2, Y = windowed.Y - (h - windowed.Height) / 2 }).FitInto(a.x, a.y, a.w, a.h);
            windowed = moved with { Scale = appliedScale };
            if (!fullScreen)
            {
                Raylib.SetWindowSize(moved.Width, moved.Height);
                Raylib.SetWindowPosition(moved.X, moved.Y);
            }
        }
        if (!fullScreen && !resized) windowed = Current();
        // Scripted play keeps its own time and ignores the desktop's focus; a window that never had the focus
        // (a display without a window manager) reports nothing.
        if (scripted) return;
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        if (everFocused) Application.SetFocus(focused);
    }

    /// <summary>Keeps where the window is for the next start.</summary>
    private void SavePlacement() => (windowed with { Scale = appliedScale, FullScreen = fullScreen }).Save();

    /// <summary>
    /// Whether a window can be opened. On Linux the window library speaks X (Wayland sessions run X beside it), so
    /// the display named by DISPLAY must take a connection; asking first matters, as the library crashes the process
    /// when its own start fails. The check talks to the server's socket only: an Xlib call made here, before the
    /// library's own, would unsettle it. Windows and macOS always have their desktop.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        int colon = name.LastIndexOf(':');
        if (colon < 0) return false;
        var host = name[..colon];
        var number = name[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int display)) return false;
        try
        {
            if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
            {
                var path = host.StartsWith('/') ? name[..colon] : $"/tmp/.X11-unix/X{display}";
                // The file socket, else the abstract one that X servers on Linux also listen on.
                return TryConnect(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + path)));
            }
            using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return tcp.ConnectAsync(host, 6000 + display).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public EngineContext Context { get; }
    public QueuedInput Input { get; }
    public float FrameStep => 1f / 60f;
    public bool CloseRequested { get; private set; }

    /// <summary>What the window's close button does, for scripted play: the program then quits as after a real close.</summary>
    public void RequestClose() => CloseRequested = true;
    public RaylibRenderer Renderer => renderer;
    /// <summary>Frame figures for the report at exit; null when nobody asked for them.</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>One frame at whatever time the clock shows (interactive play runs it on the real clock).</summary>
    public void Frame()
    {
        X11Display.CheckConnection();
        SyncWindow();
        UpdateLayout();
        Context.Frame();
        X11Display.CheckConnection();
        Present();
    }

    /// <summary>One frame of a given length (scripted play keeps its own clock).</summary>
    public void Step(float deltaSeconds)
    {
        if (CloseRequested) throw new DriverException("the window was closed");
        stepped?.Advance(deltaSeconds);
        Frame();
    }

    /// <summary>Gives the window a new size (the canvas follows at the next frame, as after a drag of its edge).</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // The window system answers with the new size before the next frame is laid out.
        Raylib.PollInputEvents();
    }

    private void UpdateLayout()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        platform.ScreenWidth = w;
        platform.ScreenHeight = h;
        platform.SafeArea = new Rect(0, 0, w, h);
        // The camera's viewport is the part of the window the canvas goes into; the canvas keeps its shape inside it.
        var view = Camera.main?.PixelRect(w, h) ?? new Rect(0, 0, w, h);
        float scale = Math.Min(view.width / Design.X, view.height / Design.Y);
        float cw = Design.X * scale, ch = Design.Y * scale;
        renderer.Layout(new Rectangle(view.x + (view.width - cw) / 2, view.y + (view.height - ch) / 2, cw, ch), scale);
        canvasArea = renderer.Area;
    }

    private void Present()
    {
        renderer.Present();
        Stats?.FrameDone(renderer.DrawCalls);
        if (Raylib.WindowShouldClose()) CloseRequested = true;
    }

    public bool TryScreenshot(string file, out string? error)
    {
        error = null;
        if (renderer.Screenshot(file, Context.Render)) return true;
        error = $"could not write '{file}'";
        return false;
    }

    public void Dispose()
    {
        SavePlacement();
        Context.Dispose();
        (audio as IDisposable)?.Dispose();
        fonts.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
