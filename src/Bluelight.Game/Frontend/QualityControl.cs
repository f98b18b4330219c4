using Bluelight.Host.Core;

namespace Bluelight.Game.Frontend;

/// <summary>The graphics quality panel: low, medium or high, applied at once.</summary>
public sealed class QualityControl : Component
{
    public SceneObject QualityPanel = null!;

    public void Show_QPanel() => QualityPanel.Show();

    public void Hide_QPanel() => QualityPanel.Hide();

    public void Quality_Low() => Set(1);

    public void Quality_Medium() => Set(2);

    public void Quality_High() => Set(3);

    private void Set(int level)
    {
        Engine.Device.QualityLevel = level;
        // Kept for the next start: without it the level measured on the first start came back.
        Engine.Settings.Quality = level;
        Engine.Settings.Save();
        QualityPanel.Hide();
    }
}
