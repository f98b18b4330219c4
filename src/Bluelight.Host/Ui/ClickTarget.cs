using System.Numerics;
using Bluelight.Host.Core;

namespace Bluelight.Host.Ui;

/// <summary>
/// Finds the button a person would mean by a word: the scene object's name or the caption written
/// on it, for scripted input and tests that click "Start" as a player would. Only buttons that are
/// shown, interactable and not covered by another widget at their middle count.
/// </summary>
public static class ClickTarget
{
    /// <summary>
    /// The caption of a button: the texts of the labels inside it, in tree order, joined by a space.
    /// </summary>
    public static string Caption(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var texts = new List<string>();
        CollectLabels(button.SceneObject, texts);
        return string.Join(' ', texts);
    }

    private static void CollectLabels(SceneObject o, List<string> texts)
    {
        foreach (Component c in o.Components)
        {
            if (c is Label { Enabled: true } l && !string.IsNullOrWhiteSpace(l.Text))
            {
                texts.Add(l.Text.Trim());
            }
        }

        foreach (SceneObject child in o.Children)
        {
            if (child.ShownSelf)
            {
                CollectLabels(child, texts);
            }
        }
    }

    /// <summary>True when <paramref name="button"/> is called <paramref name="nameOrCaption"/>: its object's name or its caption, ignoring case.</summary>
    public static bool Matches(Button button, string nameOrCaption)
    {
        ArgumentNullException.ThrowIfNull(button);
        string want = nameOrCaption.Trim();
        return string.Equals(button.SceneObject.Name, want, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Caption(button), want, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Shown buttons in draw order (topmost last), whether or not they can be clicked now.</summary>
    public static IReadOnlyList<Button> ShownButtons(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var found = new List<Button>();
        foreach (Widget w in engine.Ui.DrawOrder())
        {
            if (w is Button b)
            {
                found.Add(b);
            }
        }

        return found;
    }

    /// <summary>
    /// The one button a click on <paramref name="nameOrCaption"/> would press, with the point to
    /// press it at (its middle, in window pixels), or null and the reason in <paramref name="problem"/>:
    /// nothing of that name shown, more than one, not interactable, or covered.
    /// </summary>
    public static Button? Find(Engine engine, string nameOrCaption, Vector2 screen, out Vector2 point, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        point = default;
        IReadOnlyList<Button> shown = ShownButtons(engine);
        List<Button> named = shown.Where(b => Matches(b, nameOrCaption)).ToList();
        if (named.Count == 0)
        {
            problem = $"no shown button called '{nameOrCaption}' (shown: {Describe(shown)})";
            return null;
        }

        List<Button> usable = named.Where(b => b.Interactable).ToList();
        if (usable.Count == 0)
        {
            problem = $"the button '{nameOrCaption}' is shown but not interactable";
            return null;
        }

        // Of several with one name, only one can be on top where it is pressed.
        List<Button> reachable = usable.Where(b => Reachable(engine, b, screen)).ToList();
        if (reachable.Count == 0)
        {
            Vector2 at = usable[^1].ScreenRectFor(screen).Center;
            Widget? over = engine.Ui.HitTest(at, screen);
            problem = $"the button '{nameOrCaption}' is covered by '{over?.SceneObject.Name ?? "nothing that takes clicks"}'";
            return null;
        }

        if (reachable.Count > 1)
        {
            problem = $"{reachable.Count} buttons are called '{nameOrCaption}': {Describe(reachable)}";
            return null;
        }

        problem = null;
        point = reachable[0].ScreenRectFor(screen).Center;
        return reachable[0];
    }

    private static bool Reachable(Engine engine, Button b, Vector2 screen)
    {
        Widget? hit = engine.Ui.HitTest(b.ScreenRectFor(screen).Center, screen);
        for (SceneObject? o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (o == b.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>"name 'caption'" for each button, for messages.</summary>
    public static string Describe(IEnumerable<Button> buttons)
    {
        string text = string.Join(", ", buttons.Select(b => Caption(b) is { Length: > 0 } c ? $"{b.SceneObject.Name} '{c}'" : b.SceneObject.Name));
        return text.Length == 0 ? "none" : text;
    }
}
