using System.Globalization;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay;

/// <summary>The level countdown: shows the whole seconds left and fails the level once when they run out.</summary>
public sealed class TimeManger : Component
{
    public float startingTime;
    public float EndingTime;
    public Label? Counter;
    public GamePlay? _GamePlay;
    private bool onetime;
    private int shown = int.MinValue;

    /// <summary>The failure has been reported.</summary>
    public bool Reported => onetime;

    protected override void OnStart() => EndingTime = startingTime;

    protected override void OnFrame()
    {
        // The clock runs only while the player can drive: not through the intro or the briefing,
        // and not on after a result.
        if (_GamePlay is not { HoldsClocks: true })
        {
            Count();
        }

        // The label changes once a second: making its text only then keeps the frame free of garbage.
        int whole = Whole(EndingTime);
        if (Counter is not null && (whole != shown || Counter.Text.Length == 0))
        {
            // The last ten seconds tick away out loud.
            if (whole is >= 0 and < 10 && whole < shown)
            {
                Engine.Audio.PlayCue("tick");
            }

            shown = whole;
            Counter.Text = Label(EndingTime);
        }
    }

    private void Count()
    {
        EndingTime -= Time.DeltaTime;
        if (EndingTime <= 0f && !onetime)
        {
            onetime = true;
            Engine.Audio.PlayCue("level-failed");
            _GamePlay?.Level_Failed(Content.Stunts.FailCause.TimeUp);
        }
    }

    // Time that is up shows as 0, never as a count below it.
    private static int Whole(float secondsLeft) => Math.Max(0, (int)MathF.Round(secondsLeft, MidpointRounding.ToEven));

    /// <summary>The counter's text: the seconds left to the nearest whole number, halves to the even one, and 0 once the time is up.</summary>
    public static string Label(float secondsLeft) => ": " + Whole(secondsLeft).ToString(CultureInfo.InvariantCulture);

    public override string ToString() => $"{base.ToString()} ({EndingTime} s left, reported {onetime})";
}
