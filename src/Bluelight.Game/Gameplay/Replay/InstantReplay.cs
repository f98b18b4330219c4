using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Replay;

/// <summary>
/// Plays the recorded last seconds of a game again behind its result: the cars are put at their
/// recorded poses moment by moment (the world stands still behind a result, so nothing moves them
/// back), seen from the replay's own camera, with pause and skip. At the end, or on skip, every car is
/// put back where it stood and the result dialog returns.
/// </summary>
public sealed class InstantReplay : Component
{
    // Where a car that was not near the player at a moment waits out of sight.
    private static readonly Vector3 OutOfSight = new(0f, -5000f, 0f);

    private readonly Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation)> standing = [];
    private double start;
    private float length;
    private float timeScale;
    private bool[] hiddenWereShown = [];
    private int cursor;

    public ReplayRecorder Recorder { get; set; } = null!;

    public ReplayCamera Camera { get; set; } = null!;

    /// <summary>The replay's screen: its caption, progress and buttons.</summary>
    public SceneObject Screen { get; set; } = null!;

    /// <summary>What the replay hides while it plays (the game's interface with its result dialog, the minimap); each shown again as it was.</summary>
    public SceneObject[] Hidden { get; set; } = [];

    public Button PauseButton { get; set; } = null!;

    public Image Progress { get; set; } = null!;

    public bool Playing { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the replay.</summary>
    public float Position { get; private set; }

    /// <summary>Seconds the replay lasts.</summary>
    public float Length => length;

    /// <summary>Replays played to their end or skipped, this run.</summary>
    public int Watched { get; private set; }

    /// <summary>Whether there is anything to replay.</summary>
    public bool CanPlay => Recorder.Count >= 2;

    /// <summary>Starts the replay from its first moment.</summary>
    public void Play()
    {
        if (Playing || !CanPlay)
        {
            return;
        }

        standing.Clear();
        for (int i = 0; i < Recorder.Count; i++)
        {
            ReplayFrame f = Recorder[i];
            for (int j = 0; j < f.Count; j++)
            {
                SceneObject car = f.Cars[j];
                if (!car.IsDestroyed && !standing.ContainsKey(car))
                {
                    standing[car] = (car.Transform.Position, car.Transform.Rotation);
                }
            }
        }

        // The poses are the replay's only while nothing steps the world: a body stepped now would be
        // sent to wherever the replay had put its car.
        timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        start = Recorder[0].Time;
        length = (float)(Recorder[Recorder.Count - 1].Time - start);
        Position = 0f;
        cursor = 0;
        IsPaused = false;
        Playing = true;
        Recorder.Paused = true;
        hiddenWereShown = [.. Hidden.Select(h => h.ShownSelf)];
        foreach (SceneObject h in Hidden)
        {
            h.Hide();
        }

        Screen.Show();
        Camera.Reset();
        Camera.SceneObject.Show();
        SetPauseCaption();
        Log.Information("replay of the last {Seconds:0.0} s, {Cars} cars", length, standing.Count);
        Show(0f);
    }

    /// <summary>Pauses a playing replay, or plays a paused one on.</summary>
    public void TogglePause()
    {
        if (Playing)
        {
            IsPaused = !IsPaused;
            SetPauseCaption();
        }
    }

    /// <summary>Ends the replay at once and returns to the result.</summary>
    public void Skip()
    {
        if (!Playing)
        {
            return;
        }

        foreach ((SceneObject car, (Vector3 p, Quaternion r)) in standing)
        {
            if (!car.IsDestroyed)
            {
                car.Transform.Position = p;
                car.Transform.Rotation = r;
            }
        }

        standing.Clear();
        Time.TimeScale = timeScale;
        Playing = false;
        Recorder.Paused = false;
        Watched++;
        GetComponent<GamePlay>()?.ReportReplayWatched();
        Camera.SceneObject.Hide();
        Screen.Hide();
        for (int i = 0; i < Hidden.Length; i++)
        {
            Hidden[i].SetShown(hiddenWereShown[i]);
        }
    }

    protected override void OnFrame()
    {
        if (!Playing)
        {
            return;
        }

        // The world is frozen behind the result: the replay runs on real time.
        if (!IsPaused)
        {
            Position += Time.UnscaledDeltaTime;
        }

        if (Position >= length)
        {
            Skip();
            return;
        }

        Show(Position);
    }

    private void Show(float at)
    {
        double t = start + at;
        if (cursor > 0 && Recorder[cursor].Time > t)
        {
            cursor = 0;
        }

        while (cursor + 1 < Recorder.Count - 1 && Recorder[cursor + 1].Time <= t)
        {
            cursor++;
        }

        ReplayFrame a = Recorder[cursor], b = Recorder[Math.Min(cursor + 1, Recorder.Count - 1)];
        float k = b.Time > a.Time ? Math.Clamp((float)((t - a.Time) / (b.Time - a.Time)), 0f, 1f) : 0f;
        foreach (SceneObject car in standing.Keys)
        {
            int i = a.IndexOf(car);
            if (car.IsDestroyed)
            {
                continue;
            }

            if (i < 0)
            {
                car.Transform.Position = OutOfSight;
                continue;
            }

            int j = b.IndexOf(car);
            car.Transform.Position = j < 0 ? a.Positions[i] : Vector3.Lerp(a.Positions[i], b.Positions[j], k);
            car.Transform.Rotation = j < 0 ? a.Rotations[i] : Quaternion.Slerp(a.Rotations[i], b.Rotations[j], k);
        }

        SceneObject player = a.Cars[0];
        Camera.Frame(player.Transform.Position, player.Transform.Rotation, at);
        Progress.FillAmount = length > 0f ? at / length : 1f;
    }

    private void SetPauseCaption() => PauseButton.Caption = IsPaused ? "PLAY" : "PAUSE";
}
