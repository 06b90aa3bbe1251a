using System;
using System.Numerics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Engine;

/// <summary>
/// A desktop window with an OpenGL 4.5 core context (4.3 at least), and the platform event pump feeding
/// <see cref="Input"/>. The context belongs to the thread that created the window.
/// </summary>
public sealed unsafe class AppWindow : IDisposable
{
    SDL_Window* _window;
    SDL_GLContextState* _context;
    static int _videoUsers;

    public GL Gl { get; }
    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }
    public string GlVersion { get; }
    public bool CloseRequested { get; private set; }
    /// <summary>The largest width or height in pixels the graphics device can draw to.</summary>
    public int MaxPixelSize { get; }

    /// <summary>The native size of the display the window is on (its desktop mode), or the window's size where
    /// the platform cannot tell.</summary>
    public (int Width, int Height) DisplaySize
    {
        get
        {
            var display = SDL_GetDisplayForWindow(_window);
            var mode = display != 0 ? SDL_GetDesktopDisplayMode(display) : null;
            if (mode == null || mode->w <= 0 || mode->h <= 0) return (PixelWidth, PixelHeight);
            return (mode->w, mode->h);
        }
    }

    AppWindow(SDL_Window* window, SDL_GLContextState* context, GL gl, string version)
    {
        _window = window;
        _context = context;
        Gl = gl;
        GlVersion = version;
        MaxPixelSize = QueryMaxPixelSize(gl);
        RefreshSize();
        FitToDevice();
    }

    static int QueryMaxPixelSize(GL gl)
    {
        gl.GetInteger(GetPName.MaxTextureSize, out int texture);
        gl.GetInteger(GetPName.MaxRenderbufferSize, out int renderbuffer);
        Span<int> viewport = stackalloc int[2];
        gl.GetInteger(GetPName.MaxViewportDims, viewport);
        int max = int.MaxValue;
        foreach (int v in new[] { texture, renderbuffer, viewport[0], viewport[1] })
            if (v > 0) max = Math.Min(max, v);
        return max;
    }

    // a window larger than the device can draw to would give incomplete render targets every frame
    void FitToDevice()
    {
        if (PixelWidth <= MaxPixelSize && PixelHeight <= MaxPixelSize) return;
        int w, h;
        SDL_GetWindowSize(_window, &w, &h);
        // window units may differ from pixels on high-density displays
        double scale = Math.Max(PixelWidth / (double)Math.Max(1, w), PixelHeight / (double)Math.Max(1, h));
        int fitW = Math.Min(w, (int)(MaxPixelSize / Math.Max(scale, 1e-6)));
        int fitH = Math.Min(h, (int)(MaxPixelSize / Math.Max(scale, 1e-6)));
        string asked = $"{PixelWidth}x{PixelHeight}";
        SDL_SetWindowSize(_window, Math.Max(1, fitW), Math.Max(1, fitH));
        SDL_SyncWindow(_window);
        RefreshSize();
        Log.Warning($"A window of {asked} pixels is more than the graphics device can draw ({MaxPixelSize} at most); using {PixelWidth}x{PixelHeight}");
    }

    /// <summary>Opens the window. Throws <see cref="PlatformNotSupportedException"/> with a clear message
    /// when no window or no OpenGL 4.3+ core context can be had.</summary>
    public static AppWindow Create(string title, int width, int height, bool fullscreen = false, bool hidden = false)
    {
        if (_videoUsers == 0 && !SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new PlatformNotSupportedException($"Could not start the video system: {SDL_GetError()}");
        _videoUsers++;
        try
        {
            SDL_GL_ResetAttributes();
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
            if (fullscreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
            if (hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;

            SDL_Window* window = null;
            SDL_GLContextState* ctx = null;
            // try 4.5 first, then the 4.3 minimum (compute shaders, image load/store, texture copies)
            foreach (var (major, minor) in new[] { (4, 5), (4, 3) })
            {
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, major);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, minor);
                window = SDL_CreateWindow(title, width, height, flags);
                if (window == null)
                    throw new PlatformNotSupportedException($"Could not open a window: {SDL_GetError()}");
                ctx = SDL_GL_CreateContext(window);
                if (ctx != null) break;
                SDL_DestroyWindow(window);
                window = null;
            }
            if (ctx == null)
                throw new PlatformNotSupportedException(
                    $"This game needs OpenGL 4.3 or newer (core profile); the driver offered none: {SDL_GetError()}");
            SDL_GL_MakeCurrent(window, ctx);
            SDL_GL_SetSwapInterval(0);
            var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            string version = gl.GetStringS(StringName.Version) ?? "?";
            gl.GetInteger(GetPName.MajorVersion, out int maj);
            gl.GetInteger(GetPName.MinorVersion, out int min);
            if (maj < 4 || (maj == 4 && min < 3))
            {
                SDL_GL_DestroyContext(ctx);
                SDL_DestroyWindow(window);
                throw new PlatformNotSupportedException($"This game needs OpenGL 4.3 or newer; the driver offers {version}");
            }
            return new AppWindow(window, ctx, gl, version);
        }
        catch
        {
            ReleaseVideo();
            throw;
        }
    }

    static void ReleaseVideo()
    {
        if (--_videoUsers == 0) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }

    void RefreshSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        PixelWidth = w;
        PixelHeight = h;
    }


    public void Resize(int width, int height, bool fullscreen)
    {
        SDL_SetWindowFullscreen(_window, fullscreen);
        if (!fullscreen) SDL_SetWindowSize(_window, width, height);
        SDL_SyncWindow(_window);
        RefreshSize();
        FitToDevice();
    }

    /// <summary>Drains the platform events into <see cref="Input"/>. Mouse positions are turned to a bottom-left origin.</summary>
    public void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    CloseRequested = true;
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    if (e.key.repeat) break;
                    var code = MapKey(e.key.scancode);
                    if (code != Key.None) Input.QueueKey(code, e.key.down);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    if (e.motion.which == SDL_TOUCH_MOUSEID) break; // fingers arrive as touches
                    Input.QueueMouse(ToBottomLeft(e.motion.x, e.motion.y));
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    if (e.button.which == SDL_TOUCH_MOUSEID) break;
                    int button = e.button.button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button >= 0) Input.QueueMouse(ToBottomLeft(e.button.x, e.button.y), button, e.button.down);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    QueueFinger(e.tfinger, (SDL_EventType)e.type);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                    RefreshSize();
                    break;
            }
        }
    }

    void QueueFinger(in SDL_TouchFingerEvent f, SDL_EventType type)
    {
        Input.TouchSupported = true;
        var phase = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => TouchPhase.Began,
            SDL_EventType.SDL_EVENT_FINGER_UP => TouchPhase.Ended,
            SDL_EventType.SDL_EVENT_FINGER_CANCELED => TouchPhase.Canceled,
            _ => TouchPhase.Moved,
        };
        // finger positions are 0..1 across the window, top-left origin
        var pos = new Vector2(f.x * PixelWidth, (1f - f.y) * PixelHeight);
        Input.QueueTouch((int)((ulong)f.fingerID & 0x7fffffff), pos, phase);
    }

    Vector2 ToBottomLeft(float x, float y)
    {
        // SDL reports window coordinates; scale to pixels for high-density displays
        int ww, wh;
        SDL_GetWindowSize(_window, &ww, &wh);
        float sx = ww > 0 ? PixelWidth / (float)ww : 1, sy = wh > 0 ? PixelHeight / (float)wh : 1;
        return new Vector2(x * sx, PixelHeight - y * sy);
    }

    /// <summary>The key at this physical position, or <see cref="Key.None"/> for one the game has no name for.</summary>
    public static Key MapKey(SDL_Scancode code)
    {
        var key = (Key)(int)code;
        return Enum.IsDefined(key) ? key : Key.None;
    }

    public void Swap() => SDL_GL_SwapWindow(_window);

    public void Dispose()
    {
        if (_window == null) return;
        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
        _window = null;
        _context = null;
        ReleaseVideo();
    }
}
