using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Rendering;
using Bluelight.Host.Ui;

namespace Bluelight.Game.Frontend;

/// <summary>Marks a one-time reward's button as taken once its stored key says it was paid.</summary>
public sealed class RewardBadge : Component
{
    public string Key = "";
    public Button Button = null!;
    public Label Caption = null!;
    public string Taken = "CLAIMED";

    protected override void OnFrame()
    {
        bool taken = Engine.Store.GetInt(Key) == 1;
        Button.Interactable = !taken;
        if (taken)
        {
            Caption.Text = Taken;
        }
    }
}

/// <summary>Lights the button of the graphics quality level in use.</summary>
public sealed class QualityMarker : Component
{
    public Button[] Buttons = [];
    public int FirstLevel = 1;
    public Rgba On = new(30, 150, 214);
    public Rgba Off = new(52, 64, 88, 235);

    protected override void OnFrame()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Color = Engine.Device.QualityLevel == FirstLevel + i ? On : Off;
        }
    }
}
