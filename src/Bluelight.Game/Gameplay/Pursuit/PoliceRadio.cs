using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Pursuit;

/// <summary>Short lines of police radio on screen, each for a few seconds; the last one said is kept.</summary>
public sealed class PoliceRadio : Component
{
    public Label? Line;

    /// <summary>The plate and text, shown while a line is on air.</summary>
    public SceneObject? Panel;

    /// <summary>Seconds a line stays on screen.</summary>
    public float Hold = 4.5f;

    private float left;

    /// <summary>The line said last, on screen or not.</summary>
    public string LastLine { get; private set; } = "";

    public void Say(string line)
    {
        LastLine = line;
        left = Hold;
        Log.Information("police radio: {Line}", line);
        if (Line is not null)
        {
            Line.Text = line;
        }

        Panel?.Show();
    }

    protected override void OnFrame()
    {
        if (left > 0f && (left -= Time.DeltaTime) <= 0f)
        {
            Panel?.Hide();
        }
    }
}
