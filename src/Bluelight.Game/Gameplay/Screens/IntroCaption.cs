using Bluelight.Host.Core;

namespace Bluelight.Game.Gameplay.Screens;

/// <summary>Shows the mission intro's letterbox and caption while the intro cameras fly.</summary>
public sealed class IntroCaption : Component
{
    public SceneObject? Watched;
    public SceneObject? Caption;

    protected override void OnFrame() => Caption?.SetShown(Watched is { Shown: true });
}
