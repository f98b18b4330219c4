using System.Numerics;
using Bluelight.Host.Core;
using Bluelight.Host.Input;

namespace Bluelight.Host.Ui;

/// <summary>
/// Finds the widgets to draw, in order, and hands input to them: pointer presses to buttons and
/// sliders, the back key to the top dialog, arrows, d-pad and stick to the focus.
/// A press goes to the topmost raycast target under the pointer; a button clicks when the pointer
/// is released over the button it was pressed on. While a dialog is open only its own widgets (and
/// canvases drawn above it) take the pointer and the focus. While the player drives a car
/// (an <see cref="ISteeringInput"/> runs) and no dialog is open, the keys are the car's, not the focus's.
/// </summary>
public sealed class UiSystem : IFrameService
{
    private const float RepeatDelay = 0.42f;
    private const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.5f;

    private readonly Engine engine;
    private readonly List<Widget> order = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Dialog> dialogs = [];
    private readonly List<SceneObject> dialogCanvases = [];
    private readonly List<Button> candidates = [];
    private Button? pressed;
    private Slider? dragging;
    private Button? focused;
    private bool keyboardActive;
    private Dialog? scopeSeen;
    private Vector2 heldDirection;
    private ScrollView? dragView;
    private float dragFrom;
    private float dragOffset;
    private bool dragScrolling;

    // A press that moves this far (window pixels) along a scroll view scrolls it instead of clicking.
    private const float DragThreshold = 10f;
    private float repeatIn;

    // Made once: the frame allocates nothing when nothing happens.
    private readonly Action processInput;

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        processInput = ProcessInput;
    }

    void IFrameService.HandleInput() => engine.Guard(null, "widget input", processInput);

    /// <summary>Raised after a button's actions ran for a click (the window plays its click sound).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>How text is measured for wrapping and fitting; the window puts in its font's measure.</summary>
    public TextMeasure TextMeasure { get; set; } = TextMeasure.Approximate;

    /// <summary>How code that draws its own pictures writes text into them; null when no font is loaded (headless).</summary>
    public TextRaster? TextRaster { get; set; }

    /// <summary>Open dialogs, the one on top last.</summary>
    public IReadOnlyList<Dialog> Dialogs => dialogs;

    /// <summary>The dialog on top, or null when none is open.</summary>
    public Dialog? TopDialog => dialogs.Count > 0 ? dialogs[^1] : null;

    /// <summary>The button with the keyboard or gamepad focus, if any.</summary>
    public Button? Focused => focused is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true } ? focused : null;

    internal bool LayoutIsPortrait { get; set; }

    /// <summary>Gives the focus to a button (null clears it) and shows it, as if the keyboard had moved there.</summary>
    public void Focus(Button? button)
    {
        focused = button;
        keyboardActive = button is not null;
    }

    internal void PushDialog(Dialog d)
    {
        RemoveDialog(d);
        dialogs.Add(d);
        dialogCanvases.Add(d.SceneObject.GetComponentInParent<Canvas>()?.SceneObject ?? d.SceneObject.Root);
    }

    internal void RemoveDialog(Dialog d)
    {
        int i = dialogs.IndexOf(d);
        if (i >= 0)
        {
            dialogs.RemoveAt(i);
            dialogCanvases.RemoveAt(i);
        }
    }

    /// <summary>Shown widgets in draw order: canvases by sort order, then each tree depth first, open dialogs last on their canvas.</summary>
    public IReadOnlyList<Widget> DrawOrder()
    {
        order.Clear();
        canvases.Clear();
        foreach (Canvas c in engine.FindAllRunning<Canvas>())
        {
            // One by one: AddRange would box the walk.
            canvases.Add(c);
        }

        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (Canvas c in canvases)
        {
            // Found canvases are on shown objects; below them only each object's own flag is left to test.
            Collect(c.SceneObject, null);
            for (int i = 0; i < dialogs.Count; i++)
            {
                if (dialogCanvases[i] == c.SceneObject && dialogs[i].IsOpen)
                {
                    Collect(dialogs[i].SceneObject, dialogs[i]);
                }
            }
        }

        canvases.Clear();
        return order;
    }

    private void Collect(SceneObject o, Dialog? emitting)
    {
        // Kept as the engine's own view: as an IReadOnlyList it would be boxed per object, every frame.
        ReadOnlyItems<Component> components = o.Components;
        if (dialogs.Count > 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Dialog d && d != emitting && d.IsOpen)
                {
                    // Drawn after the rest of its canvas, in the order dialogs were opened.
                    return;
                }
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.Enabled && !w.IsDestroyed)
            {
                order.Add(w);
            }
        }

        LayoutGroup? group = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup g)
            {
                group = g;
                break;
            }
        }

        ReadOnlyItems<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ShownSelf && (group is null || group.Places(children[i])))
            {
                Collect(children[i], null);
            }
        }
    }

    /// <summary>The topmost raycast target under a point, or null. An open dialog covers the whole screen.</summary>
    public Widget? HitTest(Vector2 point, Vector2 screen) => HitTestIn(DrawOrder(), point, screen);

    private static Widget? HitTestIn(IReadOnlyList<Widget> widgets, Vector2 point, Vector2 screen)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            Widget w = widgets[i];
            if (w.RaycastTarget && (w is Dialog || w.ScreenRectFor(screen).Contains(point))
                && (ScrollView.Around(w) is not { } view || view.ScreenRectFor(screen).Contains(point)))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Clicks whatever is at a screen point, as a tap would. Returns the button clicked, if any.</summary>
    public Button? ClickAt(Vector2 point, Vector2 screen)
    {
        Button? b = ButtonOf(HitTest(point, screen));
        if (b is null || !b.Click())
        {
            return null;
        }

        ButtonClicked?.Invoke(b);
        return b;
    }

    internal void ProcessInput()
    {
        InputState input = engine.Input;
        Vector2 screen = input.ScreenSize;
        DropClosedDialogs();
        HandleBack(input);

        Widget? hit = HitTest(input.Pointer, screen);
        Button? over = ButtonOf(hit);
        foreach (Widget w in order)
        {
            if (w is Button b)
            {
                b.IsHovered = b == over && b.Interactable;
                b.IsPressed = b == pressed && b == over;
            }
        }

        if (input.PointerPressed)
        {
            pressed = over is { Interactable: true } ? over : null;
            dragging = hit is Slider { Interactable: true } s ? s : null;
            keyboardActive = false;
            focused = null;
            dragView = ViewOf(hit);
            dragFrom = input.Pointer.Y;
            dragOffset = dragView?.Offset ?? 0f;
            dragScrolling = false;
        }

        Scroll(input, hit, screen);

        if (dragging is not null && (input.PointerDown || input.PointerPressed))
        {
            ScreenRect r = dragging.ScreenRectFor(screen);
            float t = r.Width > 0 ? (input.Pointer.X - r.X) / r.Width : 0f;
            dragging.Value = dragging.Min + Math.Clamp(t, 0f, 1f) * (dragging.Max - dragging.Min);
        }

        if (input.PointerReleased)
        {
            Button? b = pressed;
            pressed = null;
            dragging = null;
            dragView = null;
            if (b is not null && b == over && b.Click())
            {
                ButtonClicked?.Invoke(b);
            }
        }

        Navigate(input, screen);
    }

    private static ScrollView? ViewOf(Widget? hit) => hit as ScrollView ?? (hit is null ? null : ScrollView.Around(hit));

    /// <summary>The wheel scrolls the view under the pointer; a press dragged along a view scrolls it and presses nothing.</summary>
    private void Scroll(InputState input, Widget? hit, Vector2 screen)
    {
        if (input.Wheel != 0f && ViewOf(hit) is { } wheeled)
        {
            wheeled.ScrollBy(-input.Wheel * wheeled.WheelStep, screen);
        }

        if (dragView is null || !input.PointerDown || dragView.IsDestroyed)
        {
            return;
        }

        float moved = input.Pointer.Y - dragFrom;
        if (!dragScrolling && MathF.Abs(moved) >= DragThreshold)
        {
            dragScrolling = true;
            pressed = null;
        }

        if (dragScrolling)
        {
            float scale = dragView.ScaleFor(screen);
            dragView.Offset = dragOffset;
            dragView.ScrollBy(-moved / scale, screen);
        }
    }

    private void DropClosedDialogs()
    {
        for (int i = dialogs.Count - 1; i >= 0; i--)
        {
            if (!dialogs[i].IsOpen)
            {
                dialogs.RemoveAt(i);
                dialogCanvases.RemoveAt(i);
            }
        }
    }

    private void HandleBack(InputState input)
    {
        if (!input.BackPressed || TopDialog is not { } top)
        {
            return;
        }

        if (top.BackAction is { } action)
        {
            input.ConsumeBack();
            action();
        }
        else if (top.CloseOnBack)
        {
            input.ConsumeBack();
            top.Close();
        }
    }

    // ---- Focus ----

    private void Navigate(InputState input, Vector2 screen)
    {
        Dialog? top = TopDialog;
        if (top != scopeSeen)
        {
            // A dialog opened or closed: the focus moves into the new scope if the keys were in use.
            scopeSeen = top;
            focused = null;
            if (keyboardActive)
            {
                Gather(screen);
                focused = DefaultOf(candidates);
            }
        }

        // A press moves at once (even a tap shorter than a frame); a hold repeats after a pause;
        // the stick moves when it crosses its threshold.
        Vector2 held = HeldDirection(input);
        Vector2 pressedNow = PressedDirection(input);
        bool move = false;
        Vector2 direction = pressedNow != Vector2.Zero ? pressedNow : held;
        if (pressedNow != Vector2.Zero || (held != Vector2.Zero && held != heldDirection))
        {
            move = true;
            repeatIn = RepeatDelay;
        }
        else if (held != Vector2.Zero)
        {
            repeatIn -= engine.Clock.UnscaledDeltaTime;
            if (repeatIn <= 0f)
            {
                move = true;
                repeatIn = RepeatInterval;
            }
        }

        heldDirection = held;
        bool tab = input.WasPressed(Key.Tab);
        bool activate = input.WasPressed(Key.Enter) || input.WasPressed(PadButton.South);
        if (!move && !tab && !activate)
        {
            return;
        }

        bool covered = Gather(screen);
        if (top is null && !covered && engine.FindRunning<ISteeringInput>() is not null)
        {
            // The player is driving: the arrows and the stick steer, Enter is no button press.
            return;
        }

        if (candidates.Count == 0)
        {
            return;
        }

        Button? current = Focused;
        if (current is not null && !candidates.Contains(current))
        {
            current = null;
        }

        keyboardActive = true;
        if (current is null)
        {
            // The first key only shows where the focus is; it does not press or move yet.
            focused = DefaultOf(candidates);
            return;
        }

        if (activate)
        {
            if (current.Click())
            {
                ButtonClicked?.Invoke(current);
            }

            return;
        }

        if (tab)
        {
            int i = candidates.IndexOf(current);
            int step = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift) ? -1 : 1;
            focused = candidates[(i + step + candidates.Count) % candidates.Count];
        }
        else
        {
            focused = Nearest(current, direction, screen) ?? TurnPage(current, direction, screen) ?? current;
        }

        if (ScrollView.Around(focused) is { } scrolled)
        {
            scrolled.ScrollIntoView(focused, screen);
        }
    }

    private static Vector2 HeldDirection(InputState input)
    {
        float x = 0f;
        float y = 0f;
        if (input.IsDown(Key.Left) || input.IsDown(PadButton.DPadLeft) || input.Axis(PadAxis.LeftX) < -StickThreshold)
        {
            x -= 1f;
        }

        if (input.IsDown(Key.Right) || input.IsDown(PadButton.DPadRight) || input.Axis(PadAxis.LeftX) > StickThreshold)
        {
            x += 1f;
        }

        if (input.IsDown(Key.Up) || input.IsDown(PadButton.DPadUp) || input.Axis(PadAxis.LeftY) < -StickThreshold)
        {
            y -= 1f;
        }

        if (input.IsDown(Key.Down) || input.IsDown(PadButton.DPadDown) || input.Axis(PadAxis.LeftY) > StickThreshold)
        {
            y += 1f;
        }

        // One axis at a time, vertical first.
        return y != 0 ? new Vector2(0, y) : new Vector2(x, 0);
    }

    private static Vector2 PressedDirection(InputState input)
    {
        if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DPadUp))
        {
            return new Vector2(0, -1);
        }

        if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DPadDown))
        {
            return new Vector2(0, 1);
        }

        if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DPadLeft))
        {
            return new Vector2(-1, 0);
        }

        return input.WasPressed(Key.Right) || input.WasPressed(PadButton.DPadRight) ? new Vector2(1, 0) : Vector2.Zero;
    }

    /// <summary>
    /// Buttons the focus can reach now, in draw order: those a click at their middle would press, so
    /// nothing under a dialog or under a screen-wide layer that takes the pointer. True when such a
    /// layer covers the screen (a dialog built from plain images: the game behind it is not being played).
    /// </summary>
    private bool Gather(Vector2 screen)
    {
        candidates.Clear();
        IReadOnlyList<Widget> widgets = DrawOrder();
        bool covered = false;
        for (int i = 0; i < widgets.Count; i++)
        {
            Widget w = widgets[i];
            ScreenRect r = w.ScreenRectFor(screen);
            if (w.RaycastTarget && w is not Dialog && r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= screen.X - 0.5f && r.Y + r.Height >= screen.Y - 0.5f)
            {
                covered = true;
            }

            if (w is Button { Interactable: true } b && InScope(b) && r is { Width: > 0, Height: > 0 })
            {
                // A button scrolled out of its view counts when the view itself can be reached.
                bool reachable = ScrollView.Around(b) is { } view
                    ? Owns(view.SceneObject, HitTestIn(widgets, view.ScreenRectFor(screen).Center, screen))
                    : Owns(b.SceneObject, HitTestIn(widgets, r.Center, screen));
                if (reachable)
                {
                    candidates.Add(b);
                }
            }
        }

        return covered;
    }

    /// <summary>
    /// True when a press at the middle of <paramref name="rect"/> (the widget's shown part) would go to
    /// <paramref name="w"/> or something inside it, among <paramref name="widgets"/> in draw order.
    /// </summary>
    internal static bool Reaches(Widget w, IReadOnlyList<Widget> widgets, ScreenRect rect, Vector2 screen) =>
        w.RaycastTarget && Owns(w.SceneObject, HitTestIn(widgets, rect.Center, screen));

    private static bool Owns(SceneObject owner, Widget? hit)
    {
        for (SceneObject? o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (o == owner)
            {
                return true;
            }
        }

        return false;
    }

    private bool InScope(Button b)
    {
        if (TopDialog is { } top)
        {
            for (SceneObject? o = b.SceneObject; o is not null; o = o.Parent)
            {
                if (o == top.SceneObject)
                {
                    return true;
                }
            }

            return false;
        }

        return b.SceneObject.GetComponentInParent<Canvas>() is not { Navigable: false };
    }

    /// <summary>Where the focus starts: the main action, or else the biggest button (a screen's play button).</summary>
    private Button? DefaultOf(List<Button> buttons)
    {
        Button? biggest = null;
        float area = -1f;
        Vector2 screen = engine.Input.ScreenSize;
        foreach (Button b in buttons)
        {
            if (b.Style == ButtonStyle.Primary)
            {
                return b;
            }

            ScreenRect r = b.ScreenRectFor(screen);
            if (r.Width * r.Height > area + 0.5f)
            {
                area = r.Width * r.Height;
                biggest = b;
            }
        }

        return biggest;
    }

    /// <summary>The button nearest in a direction: mostly by distance along it, then by how far off the line it lies.</summary>
    private Button? Nearest(Button from, Vector2 direction, Vector2 screen)
    {
        Vector2 origin = from.ScreenRectFor(screen).Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in candidates)
        {
            if (b == from)
            {
                continue;
            }

            Vector2 d = b.ScreenRectFor(screen).Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    /// <summary>At the edge of a paged grid, moving on turns the page.</summary>
    private Button? TurnPage(Button from, Vector2 direction, Vector2 screen)
    {
        if (from.SceneObject.Parent?.GetComponent<Grid>() is not { PageSize: > 0 } grid)
        {
            return null;
        }

        bool forward = direction.X > 0 || direction.Y > 0;
        if (!(forward ? grid.NextPage() : grid.PreviousPage()))
        {
            return null;
        }

        Gather(screen);
        Button? pick = null;
        foreach (Button b in candidates)
        {
            if (b.SceneObject.Parent == grid.SceneObject)
            {
                pick ??= b;
                if (!forward)
                {
                    pick = b;
                }
            }
        }

        return pick;
    }

    private static Button? ButtonOf(Widget? w)
    {
        for (SceneObject? o = w?.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b)
            {
                return b;
            }

            if (o.GetComponent<Canvas>() is not null || o.GetComponent<Dialog>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
