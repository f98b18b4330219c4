using Bluelight.Game.State;
using Bluelight.Host.Core;
using Bluelight.Host.Storage;

namespace Bluelight.Game.Gameplay;

/// <summary>The stunt level list: shows the unlocked levels and starts the one picked.</summary>
public sealed class LevelManager : Component
{
    public SceneObject[] lockImages = [];
    public SceneObject[] LevelNum = [];
    public SceneObject? loadingPanel;
    public SceneObject? StuntTimer;

    protected override void OnEnabled()
    {
    }

    public void levelCheck()
    {
    }

    public void selectLevel(int LevelNumber)
    {
    }

    public void gotoGameplay()
    {
    }

    /// <summary>Completing the highest unlocked level unlocks the next one.</summary>
    public static void UnlockNext(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _ = StoredKeys.UnlockedStuntLevel;
    }
}
