using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Ui;

/// <summary>
/// Finds the widgets to draw, in order, and hands pointer presses to buttons and sliders.
/// A press goes to the topmost raycast target under the pointer; a button clicks when the pointer
/// is released over the button it was pressed on.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Widget> order = [];
    private readonly List<Canvas> canvases = [];
    private Button? pressed;
    private Slider? dragging;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Raised after a button's actions ran for a click (the window plays its click sound).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>Shown widgets in draw order: canvases by sort order, then each tree depth first.</summary>
    public IReadOnlyList<Widget> DrawOrder()
    {
        order.Clear();
        canvases.Clear();
        canvases.AddRange(engine.FindAllRunning<Canvas>());
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (Canvas c in canvases)
        {
            // Found canvases are on shown objects; below them only each object's own flag is left to test.
            Collect(c.SceneObject);
        }

        canvases.Clear();
        return order;
    }

    private void Collect(SceneObject o)
    {
        // By index: a foreach over the read-only list interfaces boxes an enumerator per object, every frame.
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.Enabled && !w.IsDestroyed)
            {
                order.Add(w);
            }
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ShownSelf)
            {
                Collect(children[i]);
            }
        }
    }

    /// <summary>The topmost raycast target under a point, or null.</summary>
    public Widget? HitTest(Vector2 point, Vector2 screen)
    {
        IReadOnlyList<Widget> widgets = DrawOrder();
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            Widget w = widgets[i];
            if (w.RaycastTarget && w.ScreenRectFor(screen).Contains(point))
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
        Input.InputState input = engine.Input;
        Vector2 screen = input.ScreenSize;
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
        }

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
            if (b is not null && b == over && b.Click())
            {
                ButtonClicked?.Invoke(b);
            }
        }
    }

    private static Button? ButtonOf(Widget? w)
    {
        for (SceneObject? o = w?.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b)
            {
                return b;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
