namespace Bluelight.Host.Core;

/// <summary>
/// A service with work at fixed points of <see cref="Engine.RunFrame"/>. Added with
/// <see cref="Engine.AddService{T}"/>; services run each point in the order they were added.
/// </summary>
public interface IFrameService
{
    /// <summary>Step 0, before time advances; called even while <see cref="Engine.Suspended"/>.</summary>
    void BeginFrame(float realDelta) { }

    /// <summary>Step 2, after time advanced: input is read and handled (button actions run here).</summary>
    void HandleInput() { }
}
