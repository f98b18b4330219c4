using System.Numerics;
using Bluelight.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Keeps the window as the player's settings ask: vsync, the frame cap and the window mode applied
/// the frame they change, F11 and Alt+Enter for fullscreen, and the windowed size and place
/// remembered for the next start. A scripted run (a screenshot or a time limit) opens at the reference
/// size unless the settings file gives one, and stores nothing about the window, so its pictures and
/// timings compare run to run.
/// </summary>
internal sealed class WindowSettings(PlayerSettings settings, Serilog.ILogger log, bool scripted)
{
    private const float FirstShare = 0.8f;

    private bool? vsync;
    private int? cap;
    private WindowMode mode = WindowMode.Windowed;

    /// <summary>Sizes the fresh window: the stored size and place, or about 80 % of the monitor on a first start.</summary>
    public void Place()
    {
        if (settings.Window is { } w)
        {
            SetWindowSize(w.Width, w.Height);
            SetWindowPosition(w.X, w.Y);
            return;
        }

        if (scripted)
        {
            return;
        }

        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor);
        int mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        // 16:9 inside 80 % of the monitor, centred on it.
        float scale = MathF.Min(mw * FirstShare / 16f, mh * FirstShare / 9f);
        int width = Math.Max(320, (int)(16f * scale));
        int height = Math.Max(180, (int)(9f * scale));
        Vector2 origin = GetMonitorPosition(monitor);
        SetWindowSize(width, height);
        SetWindowPosition((int)origin.X + (mw - width) / 2, (int)origin.Y + (mh - height) / 2);
        log.Information("first window sized to {Width}×{Height} on a {MonitorWidth}×{MonitorHeight} monitor", width, height, mw, mh);
    }

    /// <summary>Each frame: the fullscreen keys, then whatever setting differs from what the window has.</summary>
    public void Update(bool measuring)
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter)))
        {
            settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
            settings.Save();
        }

        // The first start's measurement runs with no wait for the refresh, whatever the setting.
        if (!measuring && vsync != settings.VSync)
        {
            vsync = settings.VSync;
            if (settings.VSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (cap != settings.FrameCap)
        {
            cap = settings.FrameCap;
            SetTargetFPS(settings.FrameCap);
        }

        if (mode != settings.WindowMode)
        {
            SwitchTo(settings.WindowMode);
        }
    }

    /// <summary>Called as the window closes: the windowed size and place go into the settings file.</summary>
    public void Remember()
    {
        if (scripted)
        {
            return;
        }

        if (mode == WindowMode.Windowed)
        {
            Keep();
        }

        settings.Save();
    }

    private void SwitchTo(WindowMode wanted)
    {
        if (mode == WindowMode.Windowed)
        {
            Keep();
        }

        // Back to a plain window first: raylib goes between the modes only through it.
        if (mode == WindowMode.Fullscreen && IsWindowFullscreen())
        {
            ToggleFullscreen();
        }
        else if (mode == WindowMode.Borderless && IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
        }

        if (wanted == WindowMode.Fullscreen)
        {
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else if (wanted == WindowMode.Borderless)
        {
            ToggleBorderlessWindowed();
        }
        else if (settings.Window is { } w && !scripted)
        {
            SetWindowSize(w.Width, w.Height);
            SetWindowPosition(w.X, w.Y);
        }

        mode = wanted;
        log.Information("window mode {Mode}", wanted);
    }

    private void Keep()
    {
        if (scripted)
        {
            return;
        }

        Vector2 at = GetWindowPosition();
        settings.Window = new WindowPlace((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }
}
