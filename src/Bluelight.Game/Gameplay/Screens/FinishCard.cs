/*
 * Builds a plate of labels next to a dialog's panel and fills it from a course run's latest
 * finish. AddTo makes the widgets once, with their changing texts empty, and hands them to the
 * component it attaches. OnEnabled then reads the run afresh, so a finish must be recorded before
 * the card is enabled. With no run or no finish it hides the plate and leaves the old texts alone.
 */
using System.Numerics;
using Bluelight.Game.Gameplay.Records;
using Bluelight.Game.Widgets;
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
    /// <summary>
    /// The widget fields have no null checks in OnEnabled, so they must be set before it runs, as
    /// AddTo does.
    /// </summary>
    public SceneObject Card = null!;
    public Label Seconds = null!;
    public Label Medal = null!;
    public Image Disc = null!;
    public Label Best = null!;

    /// <summary>Puts the card beside the panel of <paramref name="dialog"/> (under it in a portrait window).</summary>
    public static FinishCard AddTo(SceneObject dialog, CourseRun run)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        (Panel Panel, SceneObject Layer)? beside = GameDialog.PanelOf(dialog);
        SceneObject card = dialog.Engine.CreateObject("Finish Card", beside?.Layer ?? dialog);
        float panelWidth = beside?.Panel.Size.X ?? 720f;
        var centre = new Vector2(0.5f, 0.5f);
        Stack lines = PlayWidgets.HudGroup(card, "Plate", StackDirection.Vertical, new Vector2(210, 172), spacing: 4f, padding: new Insets(0, 10, 0, 0), justify: StackAlign.Start);
        Widget plate = lines.Widget;
        // Measured from the centre, with the plate's left edge as pivot: a panel 720 wide gives
        // 360 + 24 = 384, leaving a gap of 24.
        plate.Place(centre, new Vector2((panelWidth / 2f) + 24f, 0), plate.Size, new Vector2(0, 0.5f));
        // In a portrait window: at the foot of the screen, over the replay button there.
        plate.Portrait = Placement.At(new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(320, 172), new Vector2(0.5f, 1));
        PlayWidgets.HudText(lines.SceneObject, "Title", "YOUR TIME", 24, GameWidgets.SoftText, new Vector2(180, 30));
        Label time = PlayWidgets.HudText(lines.SceneObject, "Time", "", 40, Rgba.White, new Vector2(180, 46));
        Stack won = GameWidgets.Group(lines.SceneObject, "Won", StackDirection.Horizontal, spacing: 8f);
        var disc = new Image { Sprite = Sprite.Circle, RaycastTarget = false, Size = new Vector2(22, 22) };
        dialog.Engine.CreateObject("Disc", won.SceneObject).AddComponent(disc);
        Label medal = PlayWidgets.HudText(won.SceneObject, "Medal", "", 24, Rgba.White, new Vector2(120, 30));
        Label best = PlayWidgets.HudText(lines.SceneObject, "Best", "", 24, GameWidgets.Gold, new Vector2(190, 30));
        // Card is the plate, a child of the object holding this component, so hiding it does not
        // hide that object too.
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
        Medal.Color = finish.Medal == Records.Medal.None ? GameWidgets.SoftText : CourseMedals.Colour(finish.Medal);
        Disc.SceneObject.SetShown(finish.Medal != Records.Medal.None);
        Disc.Color = CourseMedals.Colour(finish.Medal);
        // A new best wins over the stored record; with neither, the line is blank so no old text
        // remains.
        Best.Text = finish.NewBest ? "NEW BEST!" : StuntRecords.For(Engine).Best(Run.Course) is { } b ? $"BEST {CourseMedals.Format(b.BestSeconds)}" : "";
    }
}
