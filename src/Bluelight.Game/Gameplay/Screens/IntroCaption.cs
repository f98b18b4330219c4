using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// Shows the mission intro's letterbox and caption while the intro cameras fly, and tells those
/// cameras which rows the black bars leave open: the city under the bars is never seen, and on a
/// software renderer its pixels cost as much as the ones between them.
/// </summary>
public sealed class IntroCaption : Component
{
    public SceneObject? Watched;
    public SceneObject? Caption;
    public Widget? TopBar;
    public Widget? BottomBar;
    public SceneObject[] Cameras = [];

    protected override void OnFrame()
    {
        Caption?.SetShown(Watched is { Shown: true });
        (float Top, float Bottom) open = (0f, 1f);
        Vector2 screen = Engine.Input.ScreenSize;
        if (TopBar is { IsActiveAndEnabled: true } top && BottomBar is { IsActiveAndEnabled: true } bottom && screen.Y > 0f)
        {
            ScreenRect above = top.ScreenRectFor(screen), below = bottom.ScreenRectFor(screen);
            open = (Math.Clamp((above.Y + above.Height) / screen.Y, 0f, 1f), Math.Clamp(below.Y / screen.Y, 0f, 1f));
            if (open.Bottom <= open.Top)
            {
                open = (0f, 1f);
            }
        }

        Open(open);
    }

    // Hidden along with the HUD, the bars no longer show: the cameras must not keep leaving their rows out.
    protected override void OnDisabled() => Open((0f, 1f));

    private void Open((float Top, float Bottom) rows)
    {
        foreach (SceneObject o in Cameras)
        {
            if (o.GetComponent<Camera>() is { } cam)
            {
                cam.Uncovered = rows;
            }
        }
    }
}
