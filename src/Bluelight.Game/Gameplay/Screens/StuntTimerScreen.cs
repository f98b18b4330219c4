using System.Numerics;
using Bluelight.Game.Content.Stunts;
using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Game.Widgets;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The stunt countdown at the top of the screen, with the time of the course being started.</summary>
public static class StuntTimerScreen
{
    public static (SceneObject Root, TimeManger Timer) Build(SceneObject canvas, GamePlay game)
    {
        var topMid = new Vector2(0.5f, 0);
        // Upright, under the scanner: the top middle is the coins' there.
        Stack column = GameWidgets.Group(canvas, "StuntTimer", StackDirection.Vertical, spacing: 8f).At(topMid, new Vector2(0, HudScreen.Top), Vector2.Zero, topMid);
        column.Widget.Portrait = Placement.At(Vector2.Zero, new Vector2(24, HudScreen.Top + 152), Vector2.Zero);
        SceneObject root = column.SceneObject;
        Label counter = PlayWidgets.TitledFigure(root.Engine.CreateObject("Plate", root), "COURSE TIME", ": 60", Rgba.White, width: 290f, titleWidth: 186f);
        var timer = new TimeManger { startingTime = 60f, Counter = counter, _GamePlay = game };
        root.AddComponent(timer);
        root.AddComponent(new CourseTime { Timer = timer });
        MedalBadges.UnderCountdown(root);
        root.Hide();
        return (root, timer);
    }

    // The countdown starts from its time at its first frame, which comes after the display is shown.
    private sealed class CourseTime : Component
    {
        public TimeManger? Timer;

        protected override void OnEnabled()
        {
            int level = Math.Clamp(PlayChoice.For(Engine).StuntLevel, 0, CoursePlans.Count - 1);
            if (Timer is not null)
            {
                Timer.startingTime = StuntCourses.Layout(level).TimeLimit;
            }
        }
    }
}
