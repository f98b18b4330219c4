/*
 * Recolours the countdown label on each frame from the time left on the TimeManger that sits on
 * the same object.
 */
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Turns the countdown red, blinking, in its last seconds.</summary>
public sealed class CountdownAlarm : Component
{
    public Label? Counter;
    public float AlarmSeconds = 20f;

    private static readonly Rgba Calm = Rgba.White;
    private static readonly Rgba Alarm = new(255, 80, 70);

    protected override void OnFrame()
    {
        if (Counter is null || GetComponent<TimeManger>() is not { } timer)
        {
            return;
        }

        bool late = timer.EndingTime <= AlarmSeconds;
        // Game time is cut into quarter seconds, red on even ones: 10.3 s gives 41, so white; 10.5
        // s gives 42, so red.
        bool lit = !late || (long)(Time.GameTime * 4) % 2 == 0;
        Counter.Color = late ? (lit ? Alarm : Calm) : Calm;
    }
}
