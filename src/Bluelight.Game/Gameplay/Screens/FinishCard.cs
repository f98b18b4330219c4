using System.Numerics;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>
/// The finish's time beside the level complete dialog: the time, the medal it won and whether it is
/// the course's new best. Shown only when a course was finished.
/// </summary>
public sealed class FinishCard : Component
{
    public CourseRun? Run;
    public SceneObject Card = null!;
    public Label Seconds = null!;
    public Label Medal = null!;
    public Image Disc = null!;
    public Label Best = null!;

    /// <summary>Puts the card beside the panel of <paramref name="dialog"/> (under it in a portrait window).</summary>
    public static FinishCard AddTo(SceneObject dialog, CourseRun run)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        SceneObject card = ScreenKit.Object(ScreenKit.PanelOf(dialog) is var (_, layer) ? layer : dialog, "Finish Card");
        float panelWidth = ScreenKit.PanelOf(dialog)?.Panel.Size.X ?? 720f;
        var centre = new Vector2(0.5f, 0.5f);
        Image plate = ScreenKit.Plate(card, "Plate", centre, new Vector2((panelWidth / 2f) + 24f, 0), new Vector2(210, 172), new Vector2(0, 0.5f));
        // In a portrait window: at the foot of the screen, over the replay button there.
        plate.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(320, 172), new Vector2(0.5f, 1));
        var inPlate = new Vector2(0.5f, 0);
        ScreenKit.Text(plate.SceneObject, "Title", "YOUR TIME", 24, ScreenKit.Muted, inPlate, new Vector2(0, 10), new Vector2(180, 30), bold: true, pivot: inPlate);
        Label time = ScreenKit.Text(plate.SceneObject, "Time", "", 40, Rgba.White, inPlate, new Vector2(0, 40), new Vector2(180, 46), bold: true, pivot: inPlate);
        Image disc = ScreenKit.Add(plate.SceneObject, "Disc", new Image { Sprite = Sprite.Circle, RaycastTarget = false });
        disc.Place(inPlate, new Vector2(-56, 96), new Vector2(22, 22), inPlate);
        Label medal = ScreenKit.Text(plate.SceneObject, "Medal", "", 24, Rgba.White, inPlate, new Vector2(12, 92), new Vector2(120, 30), bold: true, pivot: inPlate);
        Label best = ScreenKit.Text(plate.SceneObject, "Best", "", 24, ScreenKit.Gold, inPlate, new Vector2(0, 128), new Vector2(190, 30), bold: true, pivot: inPlate);
        var c = new FinishCard { Run = run, Card = plate.SceneObject, Seconds = time, Medal = medal, Disc = disc, Best = best };
        card.AddComponent(c);
        return c;
    }

    protected override void OnEnabled()
    {
        if (Run?.LastFinish is not { } finish)
        {
            Card.Hide();
            return;
        }

        Card.Show();
        Seconds.Text = CourseMedals.Format(finish.Seconds);
        Medal.Text = finish.Medal == Records.Medal.None ? "NO MEDAL" : finish.Medal.ToString().ToUpperInvariant();
        Medal.Color = finish.Medal == Records.Medal.None ? ScreenKit.Muted : CourseMedals.Colour(finish.Medal);
        Disc.SceneObject.SetShown(finish.Medal != Records.Medal.None);
        Disc.Color = CourseMedals.Colour(finish.Medal);
        Best.Text = finish.NewBest ? "NEW BEST!" : StuntRecords.For(Engine).Best(Run.Course) is { } b ? $"BEST {CourseMedals.Format(b.BestSeconds)}" : "";
    }
}
