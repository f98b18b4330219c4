using Bluelight.Host.Rendering;

namespace Bluelight.Host.Ui;

/// <summary>
/// A dialog: put on the root object of a dialog (whose children are its panel, title, body and
/// buttons), it dims what lies behind, takes the pointer from everything under it and can close on
/// the back key. It is open while its object is shown: showing the object (as game code does with
/// <see cref="Core.SceneObject.SetShown"/>) puts it on top of the <see cref="UiSystem.Dialogs"/> stack,
/// hiding it takes it off. Open dialogs draw above the rest of their canvas, latest on top.
/// </summary>
public sealed class Dialog : Widget
{
    public Dialog()
    {
        Stretch();
        Color = new Rgba(4, 8, 20, 150);
    }

    /// <summary>
    /// Whether the back key (Escape, the gamepad's Back) closes the dialog while it is on top. Turn it
    /// off where the screen gives the key its own meaning (a pause toggle): the key then reaches the screen.
    /// </summary>
    public bool CloseOnBack { get; set; } = true;

    /// <summary>When set, the back key runs this instead of closing (a pause dialog's back is its resume).</summary>
    public Action? BackAction { get; set; }

    /// <summary>Open, i.e. its object shown.</summary>
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>True while no other dialog was opened over it.</summary>
    public bool IsOnTop => Engine.Ui.TopDialog == this;

    /// <summary>Raised when the dialog opens (its object shown).</summary>
    public event Action? Opened;

    /// <summary>Raised when the dialog closes (its object hidden or destroyed).</summary>
    public event Action? Closed;

    public void Open() => SceneObject.Show();

    public void Close() => SceneObject.Hide();

    protected internal override void OnEnabled()
    {
        Engine.Ui.PushDialog(this);
        Opened?.Invoke();
    }

    protected internal override void OnDisabled()
    {
        Engine.Ui.RemoveDialog(this);
        Closed?.Invoke();
    }
}
