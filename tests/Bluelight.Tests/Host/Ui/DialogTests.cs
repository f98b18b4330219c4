/*
 * Checks dialogs, focus, paging, scrolling and theming by sending scripted input through a running
 * engine. Rig owns the input, the engine, the canvas and a shared log; button actions and a
 * back-key probe write to that log, so its contents show who received an input and in what order.
 * Input takes effect when a frame runs, so a test that calls the input directly must call Frame
 * before it looks at the outcome. Tap, Pad and ClickOn run their own frames. The first navigation
 * key usually just makes the focus visible, which is why many key sequences seem one press too
 * long.
 */
using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Tests.Host.Ui;

public sealed class DialogTests
{
    /// <summary>
    /// Each test builds its own rig, so no focus, open dialog or log entry carries over from
    /// another test.
    /// </summary>
    private sealed class Rig
    {
        public readonly ScriptedInput Input = new();
        public readonly Engine Engine;
        public readonly SceneObject Canvas;
        public readonly List<string> Log = [];

        public Rig(Vector2? screen = null, Theme? theme = null)
        {
            Input.ScreenSize = screen ?? new Vector2(1280, 720);
            Engine = new Engine(new EngineOptions { RethrowHookExceptions = true }) { InputSource = Input };
            Canvas = Screens.Canvas(Engine, theme: theme);
            // The probe shares the log with the button actions, so an empty log proves both that
            // no noted button fired and that no back press got through to the screen.
            Engine.CreateObject("BackProbe").AddComponent(new BackProbe(Log));
        }

        public void Frame() => Engine.RunFrame(1f / 60f);

        public void Tap(Key k)
        {
            Input.Tap(k);
            Frame();
        }

        /// <summary>
        /// Holds the button for one frame and releases it for another, so that the next Pad call
        /// counts as a new press. Unlike Tap, this runs two frames.
        /// </summary>
        public void Pad(PadButton b)
        {
            Input.Hold(b);
            Frame();
            Input.Release(b);
            Frame();
        }

        /// <summary>
        /// Clicks the screen position at the widget's centre rather than calling the widget itself.
        /// Whatever takes the pointer there gets the click, so a covered widget stays silent.
        /// </summary>
        public void ClickOn(Widget w)
        {
            Input.Click(w.ScreenRectFor(Input.ScreenSize).Center);
            Frame();
        }

        /// <summary>
        /// Returns an action that writes to the log when it is run; calling Note itself logs
        /// nothing.
        /// </summary>
        public Action Note(string what) => () => Log.Add(what);

        /// <summary>
        /// Logs as "title:button", so that equal buttons of two dialogs can be told apart. Resume
        /// is the primary action although it comes last, which lets the focus tests tell "main
        /// action" from "first button".
        /// </summary>
        public DialogBuilder Dialog(string title) => Screens.Dialog(Canvas, title)
            .Text("Some words")
            .Button("Restart", Note(title + ":Restart"))
            .Button("Home", Note(title + ":Home"))
            .Button("Resume", Note(title + ":Resume"), primary: true);

        /// <summary>
        /// Takes the last match among the shown buttons, and throws if there is none.
        /// </summary>
        public Button Find(string nameOrCaption) =>
            ClickTarget.ShownButtons(Engine).Last(b => ClickTarget.Matches(b, nameOrCaption));
    }

    // What a screen's own code would see of the back key after the widgets had their turn.
    private sealed class BackProbe(List<string> log) : Component
    {
        protected internal override void OnFrame()
        {
            // Reads false once a dialog has used up the key, so an entry means that the press was
            // left for the screen.
            if (Engine.Input.BackPressed)
            {
                log.Add("screen:back");
            }
        }
    }

    [Fact]
    public void The_back_key_closes_the_top_dialog_only_and_reaches_the_screen_once_none_is_open()
    {
        var rig = new Rig();
        Dialog first = rig.Dialog("First");
        Dialog second = rig.Dialog("Second");
        rig.Frame();
        Assert.Equal([first, second], rig.Engine.Ui.Dialogs);

        rig.Tap(Key.Escape);
        Assert.True(first.IsOpen);
        Assert.False(second.IsOpen);
        Assert.Empty(rig.Log);

        // Pad runs two frames, and the log must stay empty through both: the press that closes the
        // last dialog must not reach the screen as well.
        rig.Pad(PadButton.Back);
        Assert.False(first.IsOpen);
        Assert.Empty(rig.Log);

        rig.Tap(Key.Escape);
        Assert.Equal(["screen:back"], rig.Log);
    }

    [Fact]
    public void A_dialog_can_give_the_back_key_its_own_action_or_leave_it_to_the_screen()
    {
        var rig = new Rig();
        // The custom action replaces closing. The log holds "resume" alone, so the key counts as
        // used and the screen does not see it.
        Dialog paused = rig.Dialog("Paused").OnBack(rig.Note("resume"));
        rig.Tap(Key.Escape);
        Assert.True(paused.IsOpen);
        Assert.Equal(["resume"], rig.Log);

        rig.Log.Clear();
        // Exit opens over Paused, which is still open with its own back action. The log shows
        // "screen:back" and no second "resume", so a kept key skips the dialogs below too.
        Dialog exit = rig.Dialog("Exit").KeepBackKey();
        rig.Tap(Key.Escape);
        Assert.True(exit.IsOpen);
        Assert.Equal(["screen:back"], rig.Log);
    }

    [Fact]
    public void Showing_and_hiding_the_object_opens_and_closes_the_dialog_and_the_latest_opened_is_drawn_on_top()
    {
        var rig = new Rig();
        Dialog early = rig.Dialog("Early").Hidden();
        Dialog late = rig.Dialog("Late");
        rig.Frame();
        Assert.Equal([late], rig.Engine.Ui.Dialogs);

        // Early was created first but is opened last. The list, the top dialog and the draw order
        // follow the opening, and they do so at once, without a frame in between.
        early.SceneObject.SetShown(true);
        Assert.Same(early, rig.Engine.Ui.TopDialog);
        IReadOnlyList<Widget> order = rig.Engine.Ui.DrawOrder();
        Assert.True(order.ToList().IndexOf(early) > order.ToList().IndexOf(late), "the dialog opened last draws over the other");

        early.SceneObject.SetShown(false);
        Assert.Same(late, rig.Engine.Ui.TopDialog);
        // Destroying the object closes its dialog too, so no destroyed dialog is left in the list.
        rig.Engine.Destroy(late.SceneObject);
        Assert.Empty(rig.Engine.Ui.Dialogs);
    }

    [Fact]
    public void An_open_dialog_takes_the_pointer_from_everything_under_it_even_what_comes_later_in_the_tree()
    {
        var rig = new Rig();
        // Before is as large as the default 1280 x 720 screen and comes ahead of the dialog in the
        // tree; After comes behind it. Between them they test both sides of the tree order.
        Button before = Screens.Button(rig.Canvas, "Before", rig.Note("before")).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        Dialog dialog = rig.Dialog("Paused");
        Button after = Screens.Button(rig.Canvas, "After", rig.Note("after")).At(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 100));
        rig.Frame();

        rig.ClickOn(after);
        // This point is away from the dialog's buttons, so the click would reach Before if the
        // dialog let it through.
        rig.Input.Click(new Vector2(5, 700));
        rig.Frame();
        Assert.Empty(rig.Log);

        rig.ClickOn(rig.Find("Home"));
        Assert.Equal(["Paused:Home"], rig.Log);

        dialog.Close();
        rig.ClickOn(after);
        // With the dialog closed the same buttons answer again, which shows that the silence above
        // came from the dialog and not from a missed click.
        rig.Input.Click(new Vector2(640, 700));
        rig.Frame();
        Assert.Equal(["Paused:Home", "after", "before"], rig.Log);
    }

    [Fact]
    public void Arrows_move_the_focus_along_the_buttons_as_they_are_laid_out_and_enter_presses()
    {
        var rig = new Rig();
        // This button lies outside the dialog at the bottom left. The Down key in the sequence
        // below would be a way to it, but the focus has to stay on Home.
        Screens.Button(rig.Canvas, "Under", rig.Note("under")).At(new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 80), new Vector2(0, 1));
        rig.Dialog("Paused");
        rig.Frame();
        Assert.Null(rig.Engine.Ui.Focused);

        string Focus() => rig.Engine.Ui.Focused?.Caption ?? "none";
        var seen = new List<string>();
        foreach (Key k in new[] { Key.Left, Key.Left, Key.Left, Key.Left, Key.Right, Key.Down })
        {
            rig.Tap(k);
            seen.Add(Focus());
        }

        // The first key shows the focus on the main action; the row ends where it ends.
        Assert.Equal(["Resume", "Home", "Restart", "Restart", "Home", "Home"], seen);
        Assert.True(rig.Find("Home").IsFocused);
        rig.Tap(Key.Enter);
        Assert.Equal(["Paused:Home"], rig.Log);

        // Tab goes through the buttons in order and starts over at the end, where the arrow keys
        // stop: from Resume it comes round to Restart, or to Home while Restart is disabled.
        rig.Tap(Key.Tab);
        Assert.Equal("Resume", Focus());

        // A button that cannot be pressed now is passed over.
        rig.Find("Restart").Interactable = false;
        rig.Tap(Key.Tab);
        Assert.Equal("Home", Focus());
        rig.Tap(Key.Tab);
        Assert.Equal("Resume", Focus());
        rig.Find("Restart").Interactable = true;
        rig.Tap(Key.Tab);
        Assert.Equal("Restart", Focus());
        rig.Pad(PadButton.DPadRight);
        Assert.Equal("Home", Focus());
        // One push of the stick is one step, here from Home to Resume. The frame at zero lets the
        // stick come to rest again.
        rig.Input.SetAxis(PadAxis.LeftX, 0.9f);
        rig.Frame();
        rig.Input.SetAxis(PadAxis.LeftX, 0f);
        rig.Frame();
        Assert.Equal("Resume", Focus());
        rig.Pad(PadButton.South);
        Assert.Equal(["Paused:Home", "Paused:Resume"], rig.Log);
    }

    [Fact]
    public void In_a_portrait_window_the_dialog_buttons_stand_in_a_column_and_the_focus_moves_up_and_down()
    {
        var rig = new Rig(new Vector2(360, 640));
        Dialog d = rig.Dialog("Paused");
        rig.Frame();
        // On a window 360 wide the panel has to take at least 300, so it uses nearly the full
        // width.
        ScreenRect panel = d.SceneObject.GetComponentInChildren<Panel>()!.ScreenRectFor(rig.Input.ScreenSize);
        Assert.InRange(panel.Width, 300, 360);
        // Y grows downwards, so rising values mean that the buttons stand in the order in which
        // they were added.
        float[] ys = [.. new[] { "Restart", "Home", "Resume" }.Select(c => rig.Find(c).ScreenRectFor(rig.Input.ScreenSize).Y)];
        Assert.True(ys[0] < ys[1] && ys[1] < ys[2], "one button under the other");
        foreach (string c in new[] { "Restart", "Home", "Resume" })
        {
            ScreenRect r = rig.Find(c).ScreenRectFor(rig.Input.ScreenSize);
            Assert.True(r.X >= panel.X && r.X + r.Width <= panel.X + panel.Width && r.Y + r.Height <= panel.Y + panel.Height, $"{c} inside the panel");
        }

        // Down shows the focus on Resume, the lowest button; the two Ups then lead over Home to
        // Restart.
        rig.Tap(Key.Down);
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        Assert.Equal("Restart", rig.Engine.Ui.Focused?.Caption);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(640, 360)]
    public void A_panel_too_big_for_the_window_shrinks_with_its_contents_to_fit(float width, float height)
    {
        // A width of 1600 is too much for either window, so the panel must shrink in both cases.
        var rig = new Rig(new Vector2(width, height));
        Dialog d = rig.Dialog("A very wide one").Width(1600);
        Panel panel = d.SceneObject.GetComponentInChildren<Panel>()!;
        panel.Portrait = null;
        (ScreenRect rect, float scale) = panel.LayoutFor(rig.Input.ScreenSize);
        Assert.True(rect.X >= -0.01f && rect.X + rect.Width <= width + 0.01f, $"panel {rect} inside the window");
        Assert.True(rect.Y >= -0.01f && rect.Y + rect.Height <= height + 0.01f, $"panel {rect} inside the window");
        // The scale has to be below the canvas's own, which proves that the panel shrank further
        // by itself. The buttons must report that same scale, or they would stick out of it.
        Assert.True(scale < Canvas.ScaleFor(rig.Input.ScreenSize, Canvas.DefaultReference));
        Assert.Equal(scale, rig.Find("Home").ScaleFor(rig.Input.ScreenSize), 4);
        ScreenRect home = rig.Find("Home").ScreenRectFor(rig.Input.ScreenSize);
        Assert.True(home.X >= rect.X && home.X + home.Width <= rect.X + rect.Width, "the buttons shrink with it");
    }

    [Theory]
    [InlineData("canvas not navigable")]
    [InlineData("player driving")]
    public void Without_a_dialog_the_arrows_and_enter_stay_with_the_game_where_it_needs_them(string why)
    {
        // Each case sets up one of the two reasons, so either must be enough by itself to keep the
        // keys from the widgets.
        var rig = new Rig();
        if (why == "player driving")
        {
            rig.Engine.CreateObject("Driver").AddComponent<Bluelight.Host.Vehicle.CarInput>();
        }
        else
        {
            rig.Canvas.GetComponent<Canvas>()!.Navigable = false;
        }

        // Gives the focus somewhere to go; without a button the null check below would prove
        // nothing.
        Screens.Button(rig.Canvas, "Pause", rig.Note("pause"));
        rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        Assert.Null(rig.Engine.Ui.Focused);
        Assert.Empty(rig.Log);

        // An open dialog overrides both reasons: the next Down shows the focus on its main action.
        rig.Dialog("Paused");
        rig.Tap(Key.Down);
        Assert.Equal("Resume", rig.Engine.Ui.Focused?.Caption);
    }

    [Fact]
    public void A_screen_wide_layer_that_takes_the_pointer_keeps_the_focus_off_what_lies_under_it_even_while_driving()
    {
        var rig = new Rig();
        rig.Engine.CreateObject("Driver").AddComponent<Bluelight.Host.Vehicle.CarInput>();
        Screens.Button(rig.Canvas, "Pause", rig.Note("pause")).At(new Vector2(0, 0), new Vector2(20, 20), new Vector2(300, 200), Vector2.Zero);
        // A plain stretched image, not a Dialog, so it is not in the dialog list. Resume is its
        // child and therefore lies above it, while Pause lies under it.
        var dim = new Image { Color = new Rgba(0, 0, 0, 150) };
        rig.Engine.CreateObject("Dim", rig.Canvas).AddComponent(dim);
        dim.Stretch();
        Screens.Button(dim.SceneObject, "Resume", rig.Note("resume")).At(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));

        // The first key shows the focus; the next two point up and left, towards Pause in the
        // corner, and must not get there.
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        rig.Tap(Key.Left);
        Assert.Equal("Resume", rig.Engine.Ui.Focused?.Caption);
        rig.Tap(Key.Enter);
        Assert.Equal(["resume"], rig.Log);
    }

    [Fact]
    public void Without_a_main_action_the_focus_starts_on_the_biggest_button()
    {
        var rig = new Rig();
        // Settings comes first in the tree but covers 80 x 80, against 400 x 120 for Play, so
        // picking the first button would fail here.
        Screens.Button(rig.Canvas, "Settings", null).At(new Vector2(0, 0), new Vector2(20, 20), new Vector2(80, 80), Vector2.Zero);
        Screens.Button(rig.Canvas, "Play", null).At(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 120));
        rig.Tap(Key.Up);
        Assert.Equal("Play", rig.Engine.Ui.Focused?.Caption);
    }

    [Fact]
    public void Moving_on_past_the_last_cell_of_a_page_turns_the_page()
    {
        var rig = new Rig();
        // Three columns and six cells a page give two rows, so the eight buttons fill page 0 with
        // 1 to 6 and page 1 with 7 and 8.
        Grid levels = Screens.Grid(rig.Canvas, 3, new Vector2(120, 120), pageSize: 6).At(new Vector2(0.5f), Vector2.Zero, new Vector2(500, 300));
        for (int i = 1; i <= 8; i++)
        {
            Screens.Button(levels.SceneObject, i.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Note($"level {i}"));
        }

        rig.Tap(Key.Right);
        Assert.Equal("1", rig.Engine.Ui.Focused?.Caption);
        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        Assert.Equal("3", rig.Engine.Ui.Focused?.Caption);
        // From 3, at the end of the top row, Right turns the page to 7 instead of dropping to 4.
        // Left from 7 then goes back to 6, the last cell of the page before.
        rig.Tap(Key.Right);
        Assert.Equal((1, "7"), (levels.Page, rig.Engine.Ui.Focused?.Caption));
        rig.Tap(Key.Left);
        Assert.Equal((0, "6"), (levels.Page, rig.Engine.Ui.Focused?.Caption));

        // The pager's arrows turn the pages too and say where the player is.
        Stack pager = Screens.Pager(rig.Canvas, levels).At(new Vector2(0.5f, 1), new Vector2(0, -20), Vector2.Zero, new Vector2(0.5f, 1));
        // The pager's text and arrows are read after a frame so that they reflect the current
        // page. Page counts from 0 and the label from 1.
        rig.Frame();
        Label page = pager.SceneObject.Find("Page")!.GetComponent<Label>()!;
        Assert.Equal(("1 / 2", false), (page.Text, rig.Find("PreviousPage").Interactable));
        rig.ClickOn(rig.Find("NextPage"));
        rig.Frame();
        Assert.Equal((1, "2 / 2", false), (levels.Page, page.Text, rig.Find("NextPage").Interactable));
    }

    [Fact]
    public void A_scroll_list_scrolls_by_wheel_drag_and_focus_and_hides_what_is_out_of_view_from_the_pointer()
    {
        var rig = new Rig();
        ScrollView list = Screens.ScrollList(rig.Canvas, spacing: 16).At(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        for (int i = 1; i <= 10; i++)
        {
            Screens.Button(list.SceneObject, $"Car {i}", rig.Note($"car {i}")).Sized(0, 84);
        }

        Vector2 screen = rig.Input.ScreenSize;
        ScreenRect view = list.ScreenRectFor(screen);
        // Ten rows of 84 and nine gaps of 16 make 984; less the 300 in view, that leaves 684 to
        // scroll.
        Assert.Equal(10 * 84 + 9 * 16 - 300, list.MaxOffset(screen), 3);

        // Car 5 lies below the view: a click where it would be presses nothing.
        Vector2 hidden = rig.Find("Car 5").ScreenRectFor(screen).Center;
        // Car 5 starts 4 x (84 + 16) = 400 below the top of the list, beyond the 300 in view.
        Assert.True(hidden.Y > view.Y + view.Height);
        rig.Input.Click(hidden);
        rig.Frame();
        Assert.Empty(rig.Log);

        rig.Input.MovePointer(view.Center);
        rig.Input.Scroll(-2);
        rig.Frame();
        Assert.Equal(2 * list.WheelStep, list.Offset, 3);
        // Far more than the list can scroll, so the offset must stop at its maximum.
        rig.Input.Scroll(-100);
        rig.Frame();
        Assert.Equal(list.MaxOffset(screen), list.Offset, 3);

        // A drag down from a button scrolls back up and presses nothing.
        rig.Input.MovePointer(view.Center);
        // Press, move and release get a frame each, so the list sees a drag and not a click.
        // Moving down by 120 takes the offset from 684 to 564.
        rig.Input.PressPointer();
        rig.Frame();
        rig.Input.MovePointer(view.Center + new Vector2(0, 120));
        rig.Frame();
        rig.Input.ReleasePointer();
        rig.Frame();
        Assert.Equal(list.MaxOffset(screen) - 120, list.Offset, 3);
        Assert.Empty(rig.Log);

        // The focus walks down the list and the view follows it.
        list.Offset = 0;
        // This first Down shows the focus on Car 1, and the seven that follow bring it to Car 8.
        rig.Tap(Key.Down);
        for (int i = 0; i < 7; i++)
        {
            rig.Tap(Key.Down);
        }

        Assert.Equal("Car 8", rig.Engine.Ui.Focused?.Caption);
        // Car 8 spans 700 to 784 in the list, so the offset must have grown from 0 to at least 484
        // to show all of it.
        ScreenRect car8 = rig.Find("Car 8").ScreenRectFor(screen);
        Assert.True(car8.Y >= view.Y - 0.01f && car8.Y + car8.Height <= view.Y + view.Height + 0.01f, "the focused car is in view");
        rig.Tap(Key.Enter);
        Assert.Equal(["car 8"], rig.Log);
    }

    [Fact]
    public void The_builder_takes_its_colours_and_sizes_from_the_canvas_theme()
    {
        // The roles get different colours, so a widget that takes the wrong one is caught. Gold is
        // not set and keeps its default value.
        var theme = Theme.Default with
        {
            Accent = new Rgba(0, 220, 255),
            OnAccent = new Rgba(1, 2, 3),
            Neutral = new Rgba(90, 90, 90),
            Dim = new Rgba(0, 0, 0, 200),
            PanelFill = new Rgba(10, 10, 10, 230),
            TitleSize = 64,
        };
        var rig = new Rig(theme: theme);
        Dialog d = rig.Dialog("Paused");
        Button resume = rig.Find("Resume");
        Button home = rig.Find("Home");

        Assert.Equal(theme.Dim, d.Color);
        Assert.Equal(theme.PanelFill, d.SceneObject.GetComponentInChildren<Panel>()!.Color);
        // The title is the first label found under the dialog, so this checks TitleSize and not
        // the body text.
        Assert.Equal(64, d.SceneObject.GetComponentInChildren<Label>()!.FontSize);
        Assert.Equal((theme.Accent, ButtonStyle.Primary), (resume.Color, resume.Style));
        Assert.Equal(theme.OnAccent, resume.SceneObject.GetComponentInChildren<Label>()!.Color);
        Assert.Equal(theme.Neutral, home.Color);
        Assert.Same(theme, home.Theme);

        Label coins = Screens.Coins(rig.Canvas, 12500);
        Assert.Equal(("12,500", theme.Gold), (coins.Text, coins.Color));
        // The icon is not under the label but beside it, so the search starts from their common
        // parent.
        Assert.Equal(IconKind.Coin, coins.SceneObject.Parent!.GetComponentInChildren<Icon>()!.Kind);
    }

    [Fact]
    public void A_toggle_flips_before_its_actions_run_and_a_caption_can_be_rewritten()
    {
        var rig = new Rig();
        var seen = new List<bool>();
        // The toggle starts on and is clicked once. Both callbacks must see false, the new state.
        Toggle sound = Screens.Toggle(rig.Canvas, "Sound", isOn: true, seen.Add);
        sound.OnClick(() => rig.Log.Add($"clicked {sound.IsOn}"));
        rig.ClickOn(sound);
        Assert.Equal([false], seen);
        Assert.Equal("clicked False", rig.Log.Single());

        Button play = Screens.Button(rig.Canvas, "Play", null);
        // The object's name comes from the first caption and stays "PlayButton", so a lookup by
        // name survives a change of wording.
        play.Caption = "Drive";
        Assert.Equal("Drive", play.Caption);
        Assert.Equal("PlayButton", play.SceneObject.Name);
    }
}
