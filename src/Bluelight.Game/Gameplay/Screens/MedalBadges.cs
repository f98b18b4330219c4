using System.Numerics;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Game.State;
using Bluelight.Game.Widgets;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>The medals on screen: a level tile's medal and best time, and the medal times under the course countdown.</summary>
public static class MedalBadges
{
    /// <summary>Puts the medal won and the best time on the tile of <paramref name="course"/>; both show once the course is finished.</summary>
    public static TileMedal OnTile(Button tile, int course)
    {
        ArgumentNullException.ThrowIfNull(tile);
        SceneObject badge = tile.Engine.CreateObject("Medal", tile.SceneObject);
        // A dark ring round the medal: a gold disc would vanish on the yellow tile.
        SceneObject rosette = tile.Engine.CreateObject("Rosette", badge);
        var ring = new Image { Sprite = Sprite.Circle, Color = PlayWidgets.Solid, RaycastTarget = false };
        tile.Engine.CreateObject("Ring", rosette).AddComponent(ring);
        ring.Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(28, 28), new Vector2(1, 0));
        var disc = new Image { Sprite = Sprite.Circle, RaycastTarget = false };
        tile.Engine.CreateObject("Disc", rosette).AddComponent(disc);
        disc.Place(new Vector2(1, 0), new Vector2(-9, 9), new Vector2(20, 20), new Vector2(1, 0));
        Label best = PlayWidgets.HudText(badge, "Best", "", 24, GameWidgets.AccentText, new Vector2(96, 28));
        best.Place(new Vector2(0.5f, 1), new Vector2(0, -3), best.Size);
        var medal = new TileMedal { Course = course, Disc = disc, Rosette = rosette, Best = best };
        badge.AddComponent(medal);
        return medal;
    }

    /// <summary>
    /// A plate for the stack under the countdown: the three medal times of the course being started
    /// and the best time.
    /// </summary>
    public static CountdownMedals UnderCountdown(SceneObject timer)
    {
        ArgumentNullException.ThrowIfNull(timer);
        // Sized for a phone-sized window, where the HUD is drawn at half its reference size.
        Stack plate = PlayWidgets.HudGroup(timer, "Medal Times", StackDirection.Vertical, new Vector2(390, 80), spacing: 4f, padding: Insets.Symmetric(10, 0));
        SceneObject root = plate.SceneObject;
        Stack row = GameWidgets.Group(root, "Medals", StackDirection.Horizontal, spacing: 8f);
        var times = new Label[3];
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < 3; i++)
        {
            var disc = new Image { Sprite = Sprite.Circle, Color = CourseMedals.Colour(order[i]), RaycastTarget = false, Size = new Vector2(22, 22) };
            root.Engine.CreateObject($"{order[i]} Disc", row.SceneObject).AddComponent(disc);
            times[i] = PlayWidgets.HudText(row.SceneObject, $"{order[i]} Time", "", 24, Rgba.White, new Vector2(88, 30));
        }

        Label best = PlayWidgets.HudText(root, "Best", "", 24, GameWidgets.SoftText, new Vector2(370, 30));
        var medals = new CountdownMedals { Times = times, Best = best };
        root.AddComponent(medals);
        return medals;
    }
}

/// <summary>A level tile's medal and best time, read again each time the list shows the tile.</summary>
public sealed class TileMedal : Component
{
    public int Course;
    public Image Disc = null!;
    public SceneObject Rosette = null!;
    public Label Best = null!;

    protected override void OnEnabled()
    {
        StuntRecord? record = StuntRecords.For(Engine).Best(Course);
        Medal medal = record is null ? Medal.None : CourseMedals.For(Course, record.BestSeconds);
        Rosette.SetShown(medal != Medal.None);
        Disc.Color = CourseMedals.Colour(medal);
        Best.Text = record is null ? "" : CourseMedals.Format(record.BestSeconds);
    }
}

/// <summary>The medal times under the course countdown, for the course the countdown is shown for.</summary>
public sealed class CountdownMedals : Component
{
    public Label[] Times = [];
    public Label Best = null!;

    protected override void OnEnabled()
    {
        int course = Math.Clamp(PlayChoice.For(Engine).StuntLevel, 0, CourseMedals.Count - 1);
        Medal[] order = [Medal.Gold, Medal.Silver, Medal.Bronze];
        for (int i = 0; i < Times.Length; i++)
        {
            Times[i].Text = CourseMedals.Format(CourseMedals.Time(course, order[i]));
        }

        StuntRecord? record = StuntRecords.For(Engine).Best(course);
        Best.Text = record is null ? "NO BEST TIME YET" : $"BEST {CourseMedals.Format(record.BestSeconds)}";
        Medal medal = record is null ? Medal.None : CourseMedals.For(course, record.BestSeconds);
        Best.Color = record is null ? GameWidgets.SoftText : medal == Medal.None ? Rgba.White : CourseMedals.Colour(medal);
    }
}
